/*
 * Builds a ready fight around an enemy spawner, so that a test can start from one constructor
 * call. The constructor creates the parts in dependency order and passes them to the spawner
 * through Init, unless the test asks to call Init itself. The rig owns the stage, the biomes and
 * the fight, and disposes the fight last.
 */
using Brisvane.Content;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Progression;
using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;

namespace Brisvane.Game.Tests.Enemies;

/// <summary>A fight with the real spawner template wired to a stand-in hero, a stage progression and a biome controller.</summary>
internal sealed class SpawnerRig : IDisposable
{
    public SpawnerRig(Action<ProgressionSO>? tune = null, bool init = true)
    {
        var progression = Game.Tests.Progression.InitialProgression.Create();
        progression.BossSettings.HPMultiplier = 10f;
        progression.BossSettings.ATKMultiplier = 2f;
        // The tuning runs after the boss defaults, so a test can override them, and before
        // anything below is built from the progression.
        tune?.Invoke(progression);
        Fight = new FightScene(progression: progression);
        Hero = Fight.Hero(System.Numerics.Vector3.Zero);
        Container = new EnemyContainer(Fight.Host.Random);
        Stage = new StageProgression(progression, Fight.EventSender);
        Biomes = new BiomeController(progression, new BiomeFactory { Loader = Fight.Loader }, null);
        SceneObject obj = Fight.Loader.Instantiate(Fight.RunUntil(Fight.Start(() => Fight.Loader.LoadTemplateAsync(EnemyTemplates.SpawnerAddress))));
        Spawner = obj.GetComponent<EnemySpawner>()!;
        if (init)
        {
            Init();
        }
    }

    public FightScene Fight { get; }

    public TestUnit Hero { get; }

    public EnemyContainer Container { get; }

    public StageProgression Stage { get; }

    public BiomeController Biomes { get; }

    public EnemySpawner Spawner { get; }

    public void Init()
    {
        Task init = Fight.Start(() => Spawner.InitAsync(Container, Hero, Fight.Progression, Stage, Biomes));
        Fight.RunUntil(init);
    }

    /// <summary>
    /// Rounds up to whole frames, so a fraction of a frame still runs one and at least the
    /// requested time passes.
    /// </summary>
    public void RunSeconds(double seconds) => Fight.Run((int)Math.Ceiling(seconds / FightScene.Frame));

    public void Dispose()
    {
        Stage.Dispose();
        Biomes.Dispose();
        Fight.Dispose();
    }
}
