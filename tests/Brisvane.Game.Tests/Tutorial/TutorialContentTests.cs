/*
 * Checks the shipped tutorial steps against the shipped quests, and the teleport lock in a running
 * session. The first test loads both data assets and matches the quest at a feature's opening
 * count with the quest type that uses the feature. The second plays a headless session with a
 * scripted Space key and reads the spell's charges and the badge on its button.
 */
using Brisvane.App;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Save;
using Brisvane.Game.Tests.App;
using Brisvane.Player.Spells;
using Brisvane.QuestSystem;
using Brisvane.Tutorial;

namespace Brisvane.Game.Tests.Tutorial;

[Collection("Statics")]
public sealed class TutorialContentTests
{
    /// <summary>After N claims quest number N runs: the quest right after a feature opens puts it to use.</summary>
    [Theory]
    [InlineData(LockedContentType.Growth, typeof(EnhanceStat))]
    [InlineData(LockedContentType.Traits, typeof(EnhanceTrait))]
    [InlineData(LockedContentType.Summon, typeof(UseSummonSpell))]
    public void A_feature_opens_just_before_the_quest_that_needs_it(LockedContentType feature, Type quest)
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        var assets = new AssetLoader(host);
        assets.RegisterDataAsset<TutorialSO>(TutorialSO.Address);
        assets.RegisterDataAsset<QuestFactory>(QuestFactory.Address);
        TutorialSO steps = assets.LoadDataNow<TutorialSO>(TutorialSO.Address);
        QuestFactory quests = assets.LoadDataNow<QuestFactory>(QuestFactory.Address);

        // QuestID serves both as the claim count that opens the feature and as the index of the
        // quest running at that count.
        int opensAt = steps.GetTutorialStep(feature)!.QuestID;
        Assert.IsType(quest, quests.GetQuestInfo(opensAt));
        // A step with quest number 0 is open from the start and is not guided, so a shipped step
        // must have at least 1.
        Assert.All(steps.TutorialSteps, static s => Assert.True(s.QuestID >= 1, $"{s.lockedContentType} would never be taught"));
    }

    /// <summary>
    /// The spell has two charges: a locked teleport ignores the key and keeps both, an open one
    /// spends one and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Space_dashes_and_the_charges_show_only_once_the_teleport_is_open(bool pastTutorial, int chargesLeft)
    {
        GameSession session = GameSession.Open(new GameSessionOptions
        {
            Seed = 5,
            Headless = true,
            SkipLoadingScene = true,
            AutoPlay = true,
            Keys = KeyScript.Parse("Space@3"),
        });
        using (session)
        {
            if (pastTutorial)
            {
                // Must come before Start, so that the session begins with the tutorial's quests
                // already behind it.
                session.PastTutorial();
            }

            session.Start();
            session.RunUntilStarted();
            session.RunFrames(60 * 4);
            SpellController spells = session.Director.Bootstrap!.PlayerSpellController!;
            Assert.Equal(chargesLeft, spells.ActiveSpells[0].CurrentCharges);

            // The charges' badge stands out past the padlock's edge: it hides with the button.
            Assert.Equal(pastTutorial, session.Host.ActiveScene.FindComponent<SpellButton>()!.chargesBadge!.ActiveSelf);
        }
    }
}
