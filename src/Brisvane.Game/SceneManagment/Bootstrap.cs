using Brisvane.Engine;
using Brisvane.Engine.Logging;

namespace Brisvane.SceneManagment;

/// <summary>
/// The composition root of the game scene. Its one start routine shows the curtain, loads the data assets,
/// creates every system object in a fixed order and hands each its collaborators, initialises the scene's
/// components, builds the arena, the hero and the spawner, and hides the curtain. Later steps rely on what
/// earlier ones made, so the order binds. A failing step ends the routine there and the curtain stays,
/// showing why.
/// </summary>
public sealed partial class Bootstrap : Component
{
    public const string AssetsFailedMessage = "One or more assets failed to load.";

    /// <summary>The start routine; completes when the curtain starts to lift, or faults at the failing step.</summary>
    public Task? StartRoutine { get; private set; }

    /// <summary>Names of the steps in the order they ran (diagnostics and tests).</summary>
    public List<string> CompletedSteps { get; } = [];

    public bool IsDone { get; private set; }

    protected override void Awake()
    {
        StartRoutine = RunStartRoutine();
    }

    /// <summary>
    /// Runs the steps; a failing one ends the routine with its exception. Its message is one line (a bad data
    /// file's names the file, the field and the value), so that line is what the log, the program and the curtain
    /// show; the stack goes to the debug log only.
    /// </summary>
    private async Task RunStartRoutine()
    {
        try
        {
            await RunSteps();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            string message = e.Message.ReplaceLineEndings(" ");
            loadingCurtain?.ShowError(message);
            Log.Error("The start routine failed: " + message);
            Log.Debug(e.ToString());
            throw;
        }
    }

    private async Task RunSteps()
    {
        ShowCurtain();
        await LoadRequiredSO();
        Step(nameof(LoadRequiredSO));
        SetInstances();
        Step(nameof(SetInstances));
        CreateRequiredObjects();
        Step(nameof(CreateRequiredObjects));
        InitCounters();
        Step(nameof(InitCounters));
        InitMainUI();
        Step(nameof(InitMainUI));
        InitTutorialController();
        Step(nameof(InitTutorialController));
        InitPlayerPanel();
        Step(nameof(InitPlayerPanel));
        await CreateLevel();
        Step(nameof(CreateLevel));
        await InitPlayer();
        Step(nameof(InitPlayer));
        await InitEnemySpawnerAsync();
        Step(nameof(InitEnemySpawnerAsync));
        InitLevelUpSystem();
        Step(nameof(InitLevelUpSystem));
        CreateRestartLevelHandler();
        Step(nameof(CreateRestartLevelHandler));
        CreateStopLevelHandler();
        Step(nameof(CreateStopLevelHandler));
        SetBiomeLevelControllers();
        Step(nameof(SetBiomeLevelControllers));
        InitOfflineEarn();
        Step(nameof(InitOfflineEarn));
        InitTest();
        Step(nameof(InitTest));
        HideCurtain();
        IsDone = true;
        Log.Info("Game scene started.");
    }

    /// <summary>The scene goes: the running quest lets go of the game's events.</summary>
    protected override void OnDestroy() => _questController?.Dispose();

    private void Step(string name) => CompletedSteps.Add(name);
}
