/*
 * Tests the level indicator: its stage label, remaining kills, progress bar and retry button.
 * IndicatorRig wires a StageProgression and a BiomeController to the widget, and the tests then
 * drive the stage and read what the widget shows. Kill feeds deaths straight into the stage, so no
 * enemies have to be spawned. The last test uses LevelRebuildRig instead, because a biome change
 * needs real arenas.
 */
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Enemys;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;

namespace Brisvane.Game.Tests.Biome;

[Collection("Statics")]
public sealed class LevelUIInfoTests
{
    [Fact]
    public void A_new_game_shows_one_one_with_the_full_quota_and_an_empty_bar()
    {
        using var rig = new IndicatorRig();

        Assert.Equal("1-1", rig.Info.LevelText.Value);
        Assert.Equal("10", rig.Info.RemainingText.Value);
        Assert.Equal(0f, rig.Info.BarSlider.FillAmount);
        Assert.False(rig.Info.RetryButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Kills_fill_a_quarter_of_the_bar_per_stage_and_the_stage_number_follows_completions()
    {
        using var rig = new IndicatorRig();
        // Four of ten kills fill 4/10 of this stage's quarter: 0.4 × 0.25 = 0.1.
        Kill(rig.Stage, 4);
        Assert.Equal("6", rig.Info.RemainingText.Value);
        Assert.Equal(0.1f, rig.Info.BarSlider.FillAmount, 5);

        // The tenth kill completes the stage, so the bar rests at one full quarter and the
        // remaining count returns to the next quota.
        Kill(rig.Stage, 6);
        Assert.Equal("1-2", rig.Info.LevelText.Value);
        Assert.Equal(0.25f, rig.Info.BarSlider.FillAmount, 5);
        Assert.Equal("10", rig.Info.RemainingText.Value);
    }

    [Fact]
    public void A_boss_stage_reads_boss_the_death_in_it_swaps_the_bar_for_the_retry_button_and_the_button_starts_it_again()
    {
        using var rig = new IndicatorRig();
        for (int i = 0; i < 4; i++)
        {
            // CurrentEnemyDiedProgression holds the kills still needed. It is read once, before
            // Kill starts, so the countdown inside the loop does not shorten it.
            Kill(rig.Stage, rig.Stage.CurrentEnemyDiedProgression);
        }

        Assert.Equal("Boss", rig.Info.LevelText.Value);
        Assert.Equal(1f, rig.Info.BarSlider.FillAmount, 5);

        // ResetStage is the call that follows a hero's death; in a boss stage it leaves a retry
        // pending.
        rig.Stage.ResetStage();
        Assert.True(rig.Info.RetryButton.SceneObject.ActiveSelf);
        // ActiveInHierarchy is also false when a parent is switched off, so the check holds
        // whichever object hides the bar.
        Assert.False(rig.Info.BarSlider.SceneObject.ActiveInHierarchy);

        int bossStages = 0;
        // Subscribed only after the boss stage has begun, so the count covers the retry alone.
        rig.Stage.OnBossStage += () => bossStages++;
        rig.Fight.Do(() => rig.Info.RetryButton.Click());

        Assert.Equal(1, bossStages);
        Assert.False(rig.Info.RetryButton.SceneObject.ActiveSelf);
        Assert.True(rig.Info.BarSlider.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_game_started_with_a_pending_retry_shows_the_button_at_once()
    {
        using var rig = new IndicatorRig(store => store.SetString("IsRepeatingStage", "true"));

        Assert.True(rig.Info.RetryButton.SceneObject.ActiveSelf);
        Assert.False(rig.Info.BarSlider.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void After_a_biome_change_the_new_biome_shows_with_the_old_stage_number_until_the_next_stage()
    {
        using var rig = new SceneManagment.LevelRebuildRig(withArenas: true);
        // Two completed stages bring StageNumber to 2, which the label shows as 3.
        Kill(rig.Stage, 10);
        Kill(rig.Stage, 10);
        SceneObject screen = rig.Fight.Scene.CreateObject("Screen");
        screen.AddComponent<Canvas>();
        using LevelUIInfo info = LevelUIInfoWidget.Create(screen.GetComponent<RectTransform>()!, rig.Biomes, rig.Stage);
        Assert.Equal("1-3", info.LevelText.Value);

        rig.Fight.RunUntil(rig.Fight.Start(rig.Biomes.UpgradeBiomeAsync));
        Assert.Equal(0, rig.Stage.StageNumber);
        Assert.Equal("2-3", info.LevelText.Value);

        // Completing a stage raises StageNumber from 0 to 1, and only then does the label drop the
        // old number and show 2.
        Kill(rig.Stage, rig.Stage.CurrentEnemyDiedProgression);
        Assert.Equal("2-2", info.LevelText.Value);
    }

    private static void Kill(StageProgression stage, int count)
    {
        for (int i = 0; i < count; i++)
        {
            stage.EnemyOnOnEnemyDead(EnemyType.Common);
        }
    }

    private sealed class IndicatorRig : IDisposable
    {
        /// <summary>
        /// The save callback must run before StageProgression is built, since the pending retry has
        /// to be in the store when the stage starts. The stage and the biome controller are then
        /// given to each other before the widget is created on top of both.
        /// </summary>
        public IndicatorRig(Action<Engine.Save.MemoryPreferenceStore>? save = null)
        {
            Fight = new FightScene();
            save?.Invoke(Fight.Store);
            Stage = new StageProgression(Fight.Progression, Fight.EventSender);
            Biomes = new BiomeController(Fight.Progression, new BiomeFactory { Loader = Fight.Loader }, null);
            Biomes.SetStageProgression(Stage);
            Stage.SetBiomeController(Biomes);
            SceneObject screen = Fight.Scene.CreateObject("Screen");
            screen.AddComponent<Canvas>();
            Info = LevelUIInfoWidget.Create(screen.GetComponent<RectTransform>()!, Biomes, Stage);
        }

        public FightScene Fight { get; }

        public StageProgression Stage { get; }

        public BiomeController Biomes { get; }

        public LevelUIInfo Info { get; }

        /// <summary>
        /// The widget goes first because it watches the stage and the biomes, and the scene goes
        /// last because the others were built on it.
        /// </summary>
        public void Dispose()
        {
            Info.Dispose();
            Stage.Dispose();
            Biomes.Dispose();
            Fight.Dispose();
        }
    }
}
