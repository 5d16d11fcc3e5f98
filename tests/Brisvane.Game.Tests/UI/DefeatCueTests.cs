/*
 * Steps a fight scene frame by frame to check that the defeat cue appears when the hero dies and
 * is hidden again by the time OnPlayerDead is raised.
 */
using Brisvane.Content.Scenes;
using Brisvane.Enemys;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.Player;
using Brisvane.Player;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

[Collection("Statics")]
public sealed class DefeatCueTests
{
    [Fact]
    public void Defeated_shows_from_the_fall_and_is_gone_before_the_new_hero_arrives()
    {
        using var fight = new FightScene(economy: false);
        DefeatCue cue = DefeatCueBuilder.Build(fight.Scene);
        PlayerController hero = fight.MakeHero(new EnemyContainer());
        // Starts true, so the later check also fails if the event is never raised.
        bool shownAtRestart = true;
        PlayerController.OnPlayerDead += () => shownAtRestart = cue.IsShown && cue.group!.Alpha > 0f;
        fight.Run(5);
        Assert.False(cue.IsShown);
        Assert.False(cue.root!.ActiveSelf);

        hero.TakeDamage(100000f);
        Assert.True(cue.IsShown);
        Assert.True(cue.root.ActiveSelf);
        fight.Run(30);
        Assert.Equal(1f, cue.group!.Alpha);

        // Runs the whole feedback duration at 60 frames a second plus 5 spare frames.
        fight.Run((int)(hero.deadFeedback!.duration * 60) + 5);
        Assert.False(shownAtRestart);
        Assert.False(cue.root.ActiveSelf);
    }
}
