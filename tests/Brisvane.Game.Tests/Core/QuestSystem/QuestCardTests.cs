/*
 * Runs the quest card as a player meets it: built from its template, filled by a live quest and
 * claimed with pointer presses. The constructor sets up a QuestRig and places a QuestCardArea on
 * its canvas; each test then calls _rig.Start with a list of quests, which puts the current card
 * into the area. Kills or direct progress move the quest, and the card's texts, bar and claim
 * button are read back. Claiming pays the reward and replaces the card, so Card can be a different
 * object after a press. Two tests also measure that progress allocates no memory.
 */
using System.Numerics;
using Brisvane.ClaimedResources;
using Brisvane.Content;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Enemys;
using Brisvane.QuestSystem;

namespace Brisvane.Game.Tests.QuestSystem;

/// <summary>The real quest card from its template, in a quest area on a canvas, pressed through the pointer.</summary>
[Collection("Statics")]
public sealed class QuestCardTests : IDisposable
{
    private readonly QuestRig _rig;
    private readonly QuestCardArea _area;

    public QuestCardTests()
    {
        _rig = new QuestRig(stageNumber: 1);
        QuestCardTemplates.Register(_rig.Fight.Loader);
        Transform screen = _rig.Fight.Scene.FindComponent<Canvas>()!.Transform;
        // Created under the canvas and given a RectTransform before the area component, so that
        // the card is laid out on screen and its button has a point that can be pressed.
        SceneObject area = _rig.Fight.Scene.CreateObject("QuestArea", screen);
        RectTransform rect = area.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = QuestCardTemplates.CardSize;
        rect.AnchoredPosition = new Vector2(0f, 450f);
        _area = area.AddComponent<QuestCardArea>();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Read afresh from the area on each use, so after a claim it returns the next quest's card. A
    /// test that still needs the old one must keep it in a local first.
    /// </summary>
    private QuestUI Card => _area.Current!;

    /// <summary>
    /// The text shows the raw count while the bar is capped: 12 kills of 10 read "12/10" with the
    /// bar at 1. The quest can be claimed from exactly 10 on.
    /// </summary>
    [Theory]
    [InlineData(0, "0/10", 0f, false)]
    [InlineData(3, "3/10", 0.3f, false)]
    [InlineData(10, "10/10", 1f, true)]
    [InlineData(12, "12/10", 1f, true)]
    public void A_kill_quest_shows_its_count_and_bar_and_past_the_target_the_bar_stays_full(int kills, string count, float bar, bool claimable)
    {
        _rig.Start(_area, new DefeatAnyEnemyInfo { Count = 10 });
        _rig.Kill(kills);

        Assert.Equal("Quest #1", Card.questCountTextMesh!.Value);
        Assert.Equal("Kill zombies", Card.descriptionTextMesh!.Value);
        Assert.Equal(count, Card.progressBarTextMesh!.Value);
        Assert.Equal(bar, Card.slider!.NormalizedValue, 4);
        Assert.Equal(claimable, Card.IsClaimable);
        Assert.Equal(claimable, Card.IsClaimShown);
        Assert.Equal(claimable, Card.IsMarkerShown);
        Assert.Equal(claimable ? QuestUI.CompletedQuestClip : null, Card.animation!.LastClip);
    }

    [Fact]
    public void Past_the_end_of_the_list_the_card_keeps_the_lists_length_and_a_quest_done_at_its_creation_shows_its_claim_at_once()
    {
        // Seven quests are stored as done but the list has only two, so the card shows the last
        // one as "Quest #2". The count and the upgrades are set before Start because the quest
        // reads them when it is created.
        _rig.Fight.Store.SetString(QuestController.QuestCountKey, "7");
        _rig.Stats.UpgradeStat(PlayerStat.Attack, 6);
        _rig.Start(_area, new DefeatAnyEnemyInfo { Count = 10 }, new EnhanceStat { Stat = PlayerStat.Attack, Value = 5 });

        Assert.Equal("Quest #2", Card.questCountTextMesh!.Value);
        Assert.Equal("Upgrade Attack stat", Card.descriptionTextMesh!.Value);
        // Six upgrades against a goal of five read "5/5": this quest caps its count, unlike the
        // kill quest, which can show "12/10".
        Assert.Equal("5/5", Card.progressBarTextMesh!.Value);
        Assert.Equal(1f, Card.slider!.NormalizedValue);
        Assert.True(Card.IsClaimable);
    }

    [Fact]
    public void The_claim_button_of_a_running_quest_is_hidden_and_a_press_where_it_would_be_pays_nothing()
    {
        _rig.Start(_area, new DefeatAnyEnemyInfo { Count = 10 });
        _rig.Kill(9);
        // The button's place can be worked out even while it is hidden, so the press lands where a
        // claim would be.
        Vector2 spot = Point(Card.claimButton!);

        Press(spot);

        Assert.False(Card.IsClaimShown);
        Assert.False(Card.claimButton!.Interactable);
        Assert.Equal(0f, _rig.Gems);
        Assert.Equal(0, _rig.Controller!.QuestCount);
    }

    [Fact]
    public void Pressing_claim_pays_hard_then_soft_and_the_next_quests_card_takes_the_place_of_the_last()
    {
        _rig.Start(_area, new DefeatAnyEnemyInfo { Count = 2 }, new UseSummonSpell { Count = 3 });
        _rig.Kill(2);
        _rig.Fight.Run(30); // the button grows in
        QuestUI first = Card;
        // Coins are checked as a rise from this amount, taken after the kills, so only the reward
        // counts.
        float coins = _rig.Fight.Coins;
        Vector2 claim = Point(first.claimButton!);

        Press(claim);

        // Stage 1-2: ten coins a kill at stage number 1 is 20, times 10.
        Assert.Equal([(ResourceType.HardValue, 300f), (ResourceType.SoftValue, 200f)], Assert.Single(_rig.Announcer.Shown));
        Assert.Equal(300f, _rig.Gems);
        Assert.Equal(coins + 200f, _rig.Fight.Coins);
        Assert.True(first.IsDestroyed);
        QuestUI next = Card;
        Assert.NotSame(first, next);
        Assert.Equal(("Quest #2", "Summon 3 spells", "0/3"), (next.questCountTextMesh!.Value, next.descriptionTextMesh!.Value, next.progressBarTextMesh!.Value));
        Assert.False(next.IsClaimable);
        Assert.False(next.IsMarkerShown);
        // The old card must be gone from the area and not just covered, or cards would pile up
        // with each claim.
        Assert.Single(_area.Transform.Children);

        // The new card's button is where the old one was, and hidden: a second press pays nothing more.
        _rig.Fight.Run(30);
        Press(claim);
        Assert.Equal(300f, _rig.Gems);
    }

    [Fact]
    public void Counting_kills_on_the_card_makes_no_garbage()
    {
        // The goal is far above the 5200 steps made here, so the quest never ends and only
        // counting is measured.
        _rig.Start(_area, new DefeatAnyEnemyInfo { Count = 1_000_000 });
        BaseQuest quest = Card.Quest!;
        // Warms up first, so that one-time allocations of the first calls fall outside the
        // measurement.
        for (int i = 0; i < 200; i++)
        {
            quest.IncreaseProgress(1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5000; i++)
        {
            quest.IncreaseProgress(1);
        }

        // Taken before any assertion, because assertions can allocate on this thread themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 200 + 5000 steps: shows that the text really was updated and that the zero does not come
        // from skipped work.
        Assert.Equal("5200/1000000", Card.progressBarTextMesh!.Value);
    }

    [Fact]
    public void A_quest_that_ends_shows_its_claim_and_plays_its_clip_without_making_garbage()
    {
        // Quests often end on the idle main screen, which makes none.
        _rig.Start(_area, new DefeatAnyEnemyInfo { Count = 5 });
        BaseQuest quest = Card.Quest!;
        quest.IncreaseProgress(4);
        // Lets the new card settle at four of five, so that the measured part holds only the last
        // step and the 120 frames in which the claim appears and its clip plays.
        _rig.Fight.Run(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        quest.IncreaseProgress(1);
        _rig.Fight.Run(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Card.IsClaimable);
        Assert.Equal(0, allocated);
    }

    private static Vector2 Point(Component widget) => UI.MainScreenRig.ScreenPoint(widget);

    /// <summary>
    /// Pressing and releasing each get a frame of their own. Without the frame in between, the
    /// release would overwrite the press before the scene had seen it.
    /// </summary>
    private void Press(Vector2 point)
    {
        _rig.Fight.Host.Input.SetPointer(point, held: true);
        _rig.Fight.Run();
        _rig.Fight.Host.Input.SetPointer(point, held: false);
        _rig.Fight.Run();
    }
}
