using System.Numerics;
using Brisvane.Announcers;
using Brisvane.Content;
using Brisvane.Content.Scenes;
using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.Save;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;
using Brisvane.Player;
using Brisvane.Player.Spells;
using Brisvane.Summon;
using Brisvane.Player.StatsUpgrade;
using Brisvane.Player.StatsUpgrade.UI;
using Brisvane.Player.Traits;
using Brisvane.Progression;
using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;
using Brisvane.SDK;
using Brisvane.SceneManagment;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

/// <summary>
/// The main screen as the game scene builds and starts it, without the fight: the screens, the counters, the
/// upgrade systems and stats controller, the stage progression, the announcement system with the shipped
/// factory and templates (the quest card's and the offline earnings' too), a camera with its popup framing, and
/// haptics that count. Frames are 1/60 s. On a given
/// store (a fresh one by default), so a second rig on the same store is the game started again. Statics are
/// reset on dispose; users belong to the "Statics" collection.
/// </summary>
internal sealed class MainScreenRig : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public MainScreenRig(MemoryPreferenceStore? store = null)
    {
        StaticReset.ResetAll();
        Store = store ?? new MemoryPreferenceStore();
        SavedValues.Store = Store;
        Host = new GameHost(Store, new SeededRandom(3));
        Loader = new AssetLoader(Host);
        Host.SetService(Loader);
        AnnouncementTemplates.Register(Loader);
        HeroUpgradePopupTemplates.Register(Loader);
        SpellPanelTemplates.Register(Loader);
        SummonPanelTemplates.Register(Loader);
        QuestCardTemplates.Register(Loader);
        OfflineEarnTemplates.Register(Loader);
        Loader.RegisterDataAsset<ProgressionSO>(ProgressionSO.Address);
        Loader.RegisterTemplate(SpellPanelAddress, static (scene, parent) => StandInPopup(scene, parent, "SpellPanel"));
        Loader.RegisterTemplate(SummonPanelAddress, static (scene, parent) => StandInPopup(scene, parent, "SummonPanel"));

        Screens = GameScreensBuilder.Build(Host.ActiveScene);
        Screens.Vibration.haptics = Haptics;
        Screens.Vibration.SetInstance();
        Counters = CountersController.CreateStrip(Screens.MainScreen);
        Counters.Init();
        Camera = Host.ActiveScene.CreateObject("Camera").AddComponent<FollowCamera>();
        Camera.SceneObject.AddComponent<CameraRectAnimation>();
        Main = MainScreenBuilder.Build(Screens);
        MainUI.Instance = Main;

        Progression = Loader.LoadDataNow<ProgressionSO>(ProgressionSO.Address);
        Factory = Loader.LoadDataNow<AnnouncementFactory>(AnnouncementFactory.Address);
        Factory.Loader = Loader;
        Announcements = new AnnouncementSystem(Factory);
        EventSender = new EventSender(Analytics);
        Defaults = new PlayerDefaultStats();
        Stats = new StatsUpgradeSystem(Progression, Defaults, EventSender);
        Stage = new StageProgression(Announcements, Progression, EventSender);
        Biomes = new BiomeController(Progression, new BiomeFactory(), null);
        Traits = new TraitUpgradeSystem(Progression, Defaults, EventSender);
        StatsController = new PlayerStatsController(Defaults, Announcements);
        StatsController.AddModifier(Stats);
        StatsController.AddModifier(Traits);
        Biomes.SetStageProgression(Stage);
        Stage.SetBiomeController(Biomes);
        Loader.RegisterDataAsset<SpellInfoSO>(SpellInfoSO.Address);
        Catalogue = Loader.LoadDataNow<SpellInfoSO>(SpellInfoSO.Address);
        SpellController = new SpellController(null);
        Inventory = new PlayerSpellsInventory(Progression, Catalogue, SpellController, EventSender);
        StatsController.AddModifier(Inventory);
        Summons = new SummonSystem(Catalogue, Inventory, EventSender, Host.Random);
        Main.Init(Progression, Stats, Traits, Biomes, Stage, Inventory, Summons, SpellController, StatsController, Announcements);

        // Into the game, with the curtain lifted, as after the start routine and a press of Play.
        Run();
        GameManager.Instance!.ChangeState(GameState.Game);
        Screens.Curtain.Hide();
        RunSeconds(LoadingCurtain.HideFadeSeconds + 0.1);

        // Tests call the game straight from their body, where the test framework's context would resume the game's
        // routines on pool threads. Left current here, the host's context is the one the framework wraps for the
        // body, so those routines come back on this thread at the next frame, as in the game.
        SynchronizationContext.SetSynchronizationContext(Host.Context);
    }

    public const string SpellPanelAddress = "Test/SpellPanel";

    private bool _disposed;
    public const string SummonPanelAddress = "Test/SummonPanel";

    public MemoryPreferenceStore Store { get; }

    public GameHost Host { get; }

    public AssetLoader Loader { get; }

    public GameScreens Screens { get; }

    public CountingHaptics Haptics { get; } = new();

    public CountersController Counters { get; }

    public FollowCamera Camera { get; }

    public MainUI Main { get; }

    public ProgressionSO Progression { get; }

    public AnnouncementFactory Factory { get; }

    public AnnouncementSystem Announcements { get; }

    public RecordingAnalyticsService Analytics { get; } = new();

    public EventSender EventSender { get; }

    public PlayerDefaultStats Defaults { get; }

    public StatsUpgradeSystem Stats { get; }

    public TraitUpgradeSystem Traits { get; }

    public PlayerStatsController StatsController { get; }

    public StageProgression Stage { get; }

    public SpellInfoSO Catalogue { get; }

    /// <summary>The hero's spell controller, without a factory: spells are owned and equipped, never cast.</summary>
    public SpellController SpellController { get; }

    public PlayerSpellsInventory Inventory { get; }

    public SummonSystem Summons { get; }

    public BiomeController Biomes { get; }

    public HeroUpgradePopup? UpgradePopup => Main.ActivePopup as HeroUpgradePopup;

    public float Coins => Counters.GetCounterByType(ResourceType.SoftValue).GetFloatValue();

    public void Run(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame(Frame);
        }
    }

    public void RunSeconds(double seconds) => Run((int)Math.Round(seconds / Frame));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>. Returns the frames run.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 900, string what = "the condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Host.RunFrame(Frame);
        }

        Assert.Fail($"{what} did not come within {maxFrames} frames.");
        return maxFrames;
    }

    /// <summary>Runs game code on the game thread's context, so the routines it starts resume there.</summary>
    public void Do(Action action) => Host.Run(() =>
    {
        action();
        return Task.CompletedTask;
    });

    public Task Start(Func<Task> routine) => Host.Run(routine);

    /// <summary>Presses and releases the middle of a widget through the pointer, as a finger would (three frames).</summary>
    public void Tap(Component widget) => Hold(widget, frames: 1);

    /// <summary>Holds the pointer on the middle of a widget for <paramref name="frames"/> frames, then lets go.</summary>
    public void Hold(Component widget, int frames)
    {
        Vector2 point = ScreenPoint(widget);
        for (int i = 0; i < frames; i++)
        {
            Host.Input.SetPointer(point, held: true);
            Host.RunFrame(Frame);
        }

        Host.Input.SetPointer(point, held: false);
        Host.RunFrame(Frame);
    }

    public static Vector2 ScreenPoint(Component widget)
    {
        // Where it is laid out now: a page shown this frame has not been arranged yet.
        UISystem.For(widget.Host).UpdateLayout();
        RectTransform rect = widget.SceneObject.GetComponent<RectTransform>()!;
        UIRect local = rect.Rect;
        Vector2 centre = Vector2.Transform(local.Min + (local.Size / 2f), rect.LocalToCanvas);
        return rect.Canvas!.CanvasToScreen(centre);
    }

    /// <summary>Opens the upgrade popup with the Growth button and waits until it rests.</summary>
    public HeroUpgradePopup OpenUpgrades()
    {
        Tap(Main.upgradeStatMenuButton!);
        RunUntil(() => UpgradePopup is not null, what: "the upgrade popup");
        RunSeconds(0.3);
        return UpgradePopup!;
    }

    public void AddCoins(float amount) => Counters.AddValue(ResourceType.SoftValue, amount);

    /// <summary>The live announcements of a kind in the overlay layer.</summary>
    public List<T> Shown<T>()
        where T : BaseAnnouncement
    {
        var all = new List<T>();
        Main.GetOverlayPopupRoot().SceneObject.GetComponentsInChildren(all);
        all.RemoveAll(static a => !a.IsPresent);
        return all;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        SynchronizationContext.SetSynchronizationContext(null);
        Stage.Dispose();
        Biomes.Dispose();
        Host.Dispose();
        StaticReset.ResetAll();
        SavedValues.Store = null;
    }

    private static SceneObject StandInPopup(Scene scene, Transform? parent, string name)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        obj.AddComponent<Image>().Color = Color.Black;
        obj.AddComponent<Popup>();
        return obj;
    }
}

/// <summary>Haptics that count what they were asked to play.</summary>
internal sealed class CountingHaptics : IHaptics
{
    public int Count { get; private set; }

    public void Play(HapticPreset preset) => Count++;
}
