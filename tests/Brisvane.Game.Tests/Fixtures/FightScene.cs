using System.Numerics;
using Brisvane.Content;
using Brisvane.Counters;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Save;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Progression;
using Brisvane.HCBrisvaneCore;
using Brisvane.Progression;
using Brisvane.Progression.LevelUp;
using Brisvane.SDK;

namespace Brisvane.Game.Tests.Fixtures;

/// <summary>
/// A headless fight: a host with a seeded random source and an in-memory store, the asset loader with the shipped
/// content and the enemy and arena templates, and (by default) the counters and the level-up system so that kills
/// can be paid. Statics are reset on dispose; tests using it belong to the "Statics" collection.
/// </summary>
internal sealed class FightScene : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public FightScene(ulong seed = 1, ProgressionSO? progression = null, bool economy = true)
    {
        StaticReset.ResetAll();
        Store = new MemoryPreferenceStore();
        SavedValues.Store = Store;
        Host = new GameHost(Store, new SeededRandom(seed));
        Progression = progression ?? InitialProgression.Create();
        EventSender = new EventSender(Analytics);

        Loader = new AssetLoader(Host);
        Host.SetService(Loader);
        Settings = EnemyTemplateSettings.Load(Loader.ContentRoot);
        EnemyTemplates.Register(Loader, Settings);
        ArenaTemplates.Register(Loader);

        if (economy)
        {
            SceneObject screen = Host.ActiveScene.CreateObject("MainScreen");
            screen.AddComponent<Canvas>();
            Counters = CountersController.CreateStrip(screen.GetComponent<RectTransform>()!);
            Counters.Init();
            LevelUp = LevelUpSystem.CreateWidget(screen.GetComponent<RectTransform>()!);
            LevelUp.Init(Progression, EventSender);
        }
    }

    public MemoryPreferenceStore Store { get; }

    public GameHost Host { get; }

    public Scene Scene => Host.ActiveScene;

    public ProgressionSO Progression { get; }

    public RecordingAnalyticsService Analytics { get; } = new();

    public EventSender EventSender { get; }

    public AssetLoader Loader { get; }

    public EnemyTemplateSettings Settings { get; }

    public CountersController? Counters { get; }

    public LevelUpSystem? LevelUp { get; }

    public float Coins => Counters!.GetCounterByType(ResourceType.SoftValue).GetFloatValue();

    public TestUnit Hero(Vector3 position = default, bool withCollider = true) => TestUnit.Create(Scene, position, withCollider);

    /// <summary>An enemy built from its template (not pooled) and initialised against <paramref name="player"/>.</summary>
    public Enemy Enemy(EnemyType type, Vector3 position, Interfaces.IUnit player, EnemyParameters? parameters = null, BiomeType biome = BiomeType.ParkGreen)
    {
        SceneObject obj = EnemyTemplates.Build(Scene, null, type, biome, Settings);
        obj.Transform.Position = position;
        Enemy enemy = obj.GetComponent<Enemy>()!;
        enemy.Init(player, parameters ?? new EnemyParameters(30f, 5f, 10f, 4f));
        return enemy;
    }

    /// <summary>Starts a routine on the game thread's context, so its continuations resume there.</summary>
    public Task Start(Func<Task> routine) => Host.Run(routine);

    public Task<T> Start<T>(Func<Task<T>> routine)
    {
        Task<T>? started = null;
        Host.Run(() =>
        {
            started = routine();
            return started;
        });
        return started!;
    }

    /// <summary>Runs game code that may start routines, on the game thread's context.</summary>
    public void Do(Action action) => Host.Run(() =>
    {
        action();
        return Task.CompletedTask;
    });

    public void Run(int frames = 1, double dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame(dt);
        }
    }

    /// <summary>Runs frames until the task ends; fails if it does not within <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Task task, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !task.IsCompleted; i++)
        {
            Host.RunFrame(Frame);
        }

        Assert.True(task.IsCompleted, "The routine did not finish in time.");
        task.GetAwaiter().GetResult();
    }

    public T RunUntil<T>(Task<T> task, int maxFrames = 600)
    {
        RunUntil((Task)task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    public void SyncPhysics() => PhysicsWorld.For(Host).SyncTransforms();

    public void Dispose()
    {
        Host.Dispose();
        StaticReset.ResetAll();
        SavedValues.Store = null;
    }
}
