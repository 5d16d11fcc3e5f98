using Brisvane.Engine.Async;
using Brisvane.HCBrisvaneCore;
using Brisvane.Progression.Stage;
using Brisvane.SceneManagment;

namespace Brisvane.Progression.Biome;

/// <summary>
/// Counts completed stages toward the biome change and runs it: under the curtain the fight is stopped, the next
/// arena is built, the fight restarts and the curtain lifts. The biome level and type are saved at once, so a game
/// closed during a change resumes in the new biome.
/// </summary>
public sealed class BiomeController : IDisposable
{
    /// <summary>How many biome kinds there are; the change cycles through them.</summary>
    public const int BiomeKinds = 3;

    private readonly ProgressionSO _progressionSo;
    private readonly BiomeFactory _factory;
    private readonly LoadingCurtain? _loadingCurtain;
    private readonly SavableValue<int> _biomeLevel;
    private readonly SavableValue<BiomeType> _biomeType;
    private readonly Action<int> _onStageCompleted;
    private StageProgression? _stageProgression;
    private LevelStopHandler? _levelStopHandler;
    private LevelRestartHandler? _levelRestartHandler;
    private int _stagesToUpgradeBiome;

    public BiomeController(ProgressionSO progressionSo, BiomeFactory factory, LoadingCurtain? loadingCurtain)
    {
        ArgumentNullException.ThrowIfNull(progressionSo);
        ArgumentNullException.ThrowIfNull(factory);
        _progressionSo = progressionSo;
        _factory = factory;
        _loadingCurtain = loadingCurtain;
        _biomeLevel = new SavableValue<int>("Biome_level", 0, SavedRanges.Count, SavedRanges.CountRange);
        _biomeType = new SavableValue<BiomeType>("Biome_type", BiomeType.ParkGreen);
        _stagesToUpgradeBiome = progressionSo.BiomeProgression.GetStagesAmountForBiome(BiomeLevel);
        _onStageCompleted = OnStageCompleted;
    }

    /// <summary>Raised after the new arena exists.</summary>
    public event Action? OnBiomeUpgraded;

    public BiomeType BiomeType => _biomeType.Value;

    /// <summary>Biome changes so far; only grows.</summary>
    public int BiomeLevel => _biomeLevel.Value;

    /// <summary>Stages to complete in this biome before the change.</summary>
    public int StagesToUpgradeBiome => _stagesToUpgradeBiome;

    public BiomeFactory Factory => _factory;

    public LevelStopHandler? LevelStopHandler => _levelStopHandler;

    public LevelRestartHandler? LevelRestartHandler => _levelRestartHandler;

    public void SetStageProgression(StageProgression stageProgression)
    {
        ArgumentNullException.ThrowIfNull(stageProgression);
        if (_stageProgression is not null)
        {
            _stageProgression.OnStageCompleted -= _onStageCompleted;
        }

        _stageProgression = stageProgression;
        stageProgression.OnStageCompleted += _onStageCompleted;
    }

    public void SetLevelController(LevelStopHandler levelStopHandler, LevelRestartHandler levelRestartHandler)
    {
        ArgumentNullException.ThrowIfNull(levelStopHandler);
        ArgumentNullException.ThrowIfNull(levelRestartHandler);
        _levelStopHandler = levelStopHandler;
        _levelRestartHandler = levelRestartHandler;
    }

    /// <summary>Builds the arena of the current biome.</summary>
    public Task CreateLevel() => _factory.CreateBiome(BiomeType);

    /// <param name="currentStage">The new in-biome stage number.</param>
    public void OnStageCompleted(int currentStage)
    {
        if (currentStage >= _stagesToUpgradeBiome)
        {
            UpgradeBiome();
        }
    }

    /// <summary>Starts the biome change and returns at once.</summary>
    public void UpgradeBiome() => UpgradeBiomeAsync().Forget(nameof(BiomeController) + ".UpgradeBiome");

    /// <summary>The biome change, for callers that wait for it (tests).</summary>
    public async Task UpgradeBiomeAsync()
    {
        if (_loadingCurtain is not null)
        {
            await _loadingCurtain.Show();
        }

        RequireStopHandler().StopLevel();
        _biomeLevel.Value += 1;
        _biomeType.Value = (BiomeType)(((int)BiomeType + 1) % BiomeKinds);
        _stagesToUpgradeBiome = _progressionSo.BiomeProgression.GetStagesAmountForBiome(BiomeLevel);
        await CreateLevel();
        OnBiomeUpgraded?.Invoke();
        RequireRestartHandler().RestartLevel().Forget(nameof(LevelRestartHandler) + ".RestartLevel");
        _loadingCurtain?.Hide();
    }

    public void Dispose()
    {
        if (_stageProgression is not null)
        {
            _stageProgression.OnStageCompleted -= _onStageCompleted;
            _stageProgression = null;
        }
    }

    private LevelStopHandler RequireStopHandler() =>
        _levelStopHandler ?? throw new InvalidOperationException("The biome controller has no level stop handler.");

    private LevelRestartHandler RequireRestartHandler() =>
        _levelRestartHandler ?? throw new InvalidOperationException("The biome controller has no level restart handler.");
}
