/*
 * Keeps the stage indicator in step with StageProgression and BiomeController. The constructor
 * caches the current stage and biome, subscribes, chooses between bar and button and draws the
 * first state. From then on events drive it: progress moves the bar and the kill count, a
 * completed stage or a new biome rewrites the label from the cached numbers, and a repeated stage
 * swaps the bar for the retry button. A click on that button goes back to StageProgression and
 * restores the bar.
 */
using System.Globalization;
using Brisvane.Engine.UI;
using Brisvane.Progression.Stage;

namespace Brisvane.Progression.Biome;

/// <summary>
/// The stage indicator: "biome-stage" (both from 1), the kills still needed, a bar filling over the boss cycle,
/// "Boss" on a boss stage, and the boss-retry button in place of the bar after the hero fell to a boss.
/// Lives as long as the scene through its subscriptions; <see cref="Dispose"/> removes them.
/// </summary>
public sealed class LevelUIInfo : IDisposable
{
    /// <summary>
    /// One stage's share of the bar, so four stages fill it.
    /// </summary>
    public const float STAGE_FILL_AMOUNT = 0.25f;
    public const string BossText = "Boss";

    private readonly Image _barSlider;
    private readonly Text _levelTextMesh;
    private readonly Text _enemyRemainingTextMesh;
    private readonly BiomeController _biomeController;
    private readonly StageProgression _stageProgression;
    private readonly Button _button;
    /// <summary>
    /// The subscribed delegates are kept so that Dispose removes the same instances the constructor
    /// added.
    /// </summary>
    private readonly Action<int, int, int> _onProgression;
    private readonly Action<int> _onStage;
    private readonly Action _onRepeat;
    private readonly Action _onBoss;
    private readonly Action _onBiome;
    private readonly Action _onRetry;
    /// <summary>
    /// Stage and biome are cached from zero; UpdateText adds 1 to both for display.
    /// </summary>
    private int _currentStage;
    private int _currentBiome;
    /// <summary>
    /// The number now on the label. It starts at -1 so that a first value of 0 still counts as a
    /// change and is written.
    /// </summary>
    private int _shownRemaining = -1;

    public LevelUIInfo(Image barSlider, Text levelTextMesh, Text enemyRemainingTextMesh, BiomeController biomeController, StageProgression stageProgression, Button button)
    {
        ArgumentNullException.ThrowIfNull(barSlider);
        ArgumentNullException.ThrowIfNull(levelTextMesh);
        ArgumentNullException.ThrowIfNull(enemyRemainingTextMesh);
        ArgumentNullException.ThrowIfNull(biomeController);
        ArgumentNullException.ThrowIfNull(stageProgression);
        ArgumentNullException.ThrowIfNull(button);
        _barSlider = barSlider;
        _levelTextMesh = levelTextMesh;
        _enemyRemainingTextMesh = enemyRemainingTextMesh;
        _biomeController = biomeController;
        _stageProgression = stageProgression;
        _button = button;
        // Both numbers must be read before ShowButton below, which already formats them into the
        // label.
        _currentStage = stageProgression.StageNumber;
        _currentBiome = biomeController.BiomeLevel;
        _barSlider.FillAmount = 0f;

        _onProgression = UpdateStageProgression;
        _onStage = UpdateStage;
        _onRepeat = ShowButton;
        _onBoss = OnBossStage;
        _onBiome = UpdateBiome;
        _onRetry = Retry;
        stageProgression.OnStageProgressionChanged += _onProgression;
        stageProgression.OnStageCompleted += _onStage;
        stageProgression.OnBossRepeatStage += _onRepeat;
        stageProgression.OnBossStage += _onBoss;
        biomeController.OnBiomeUpgraded += _onBiome;
        button.OnClick.AddListener(_onRetry);

        if (stageProgression.IsRepeatingStage)
        {
            ShowButton();
        }
        else
        {
            HideButton();
        }

        UpdateText();
        // Draws the first state through the event handler itself, so a loaded game and a running
        // one look the same.
        UpdateStageProgression(stageProgression.StageForBoss, stageProgression.CurrentEnemyDiedProgression, stageProgression.CurrentEnemyAmountForCompletingStage);
    }

    public Image BarSlider => _barSlider;

    public Text LevelText => _levelTextMesh;

    public Text RemainingText => _enemyRemainingTextMesh;

    public Button RetryButton => _button;

    /// <summary>
    /// currentValue counts down: it is the kills still needed, whatever the name of the property
    /// passed in by the constructor. Equal to maxValue it means nothing is done yet, and 0 means
    /// the stage is finished.
    /// </summary>
    public void UpdateStageProgression(int stageCount, int currentValue, int maxValue)
    {
        // Only the text is skipped when the number repeats; the bar is still recomputed, since the
        // stage or the quota may have changed.
        if (currentValue != _shownRemaining)
        {
            _shownRemaining = currentValue;
            // The longest int takes 11 characters with its sign, so formatting cannot run out of
            // room and its result is not checked.
            Span<char> digits = stackalloc char[12];
            currentValue.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
            _enemyRemainingTextMesh.SetText(digits[..written]);
        }

        // A quota of zero never happens in play; it shows as a finished stage rather than a broken bar.
        float done = maxValue > 0 ? 1f - (currentValue / (float)maxValue) : 1f;
        // Earlier stages count in full and the current one by its share: stage 3 with 5 of 20
        // kills left gives 2 × 0.25 + 0.75 × 0.25 = 0.6875.
        _barSlider.FillAmount = ((stageCount - 1) * STAGE_FILL_AMOUNT) + (done * STAGE_FILL_AMOUNT);
    }

    /// <summary>
    /// Takes the stage counted from zero. Rewriting the label also clears "Boss" after a boss
    /// stage.
    /// </summary>
    public void UpdateStage(int currentStage)
    {
        _currentStage = currentStage;
        UpdateText();
    }

    /// <summary>The biome changed: its number is shown; the stage number changes with the next completed stage.</summary>
    public void UpdateBiome()
    {
        _currentBiome = _biomeController.BiomeLevel;
        UpdateText();
    }

    /// <summary>
    /// The word stays until the next UpdateText, which a completed stage, a new biome or ShowButton
    /// brings.
    /// </summary>
    public void OnBossStage() => _levelTextMesh.Value = BossText;

    public void ShowButton()
    {
        _button.SceneObject.SetActive(true);
        BarRoot.SetActive(false);
        UpdateText();
    }

    /// <summary>
    /// Unlike ShowButton it leaves the label alone: Retry calls it after SetBossStage, and
    /// rewriting the numbers here would wipe a "Boss" set during that call.
    /// </summary>
    public void HideButton()
    {
        _button.SceneObject.SetActive(false);
        BarRoot.SetActive(true);
    }

    public void UpdateText()
    {
        // Room for two ints of up to 11 characters and the hyphen, 23 in all. Biome 0 and stage 11
        // come out as "1-12".
        Span<char> buffer = stackalloc char[24];
        (_currentBiome + 1).TryFormat(buffer, out int length, default, CultureInfo.InvariantCulture);
        buffer[length++] = '-';
        (_currentStage + 1).TryFormat(buffer[length..], out int stage, default, CultureInfo.InvariantCulture);
        _levelTextMesh.SetText(buffer[..(length + stage)]);
    }

    public void Dispose()
    {
        _stageProgression.OnStageProgressionChanged -= _onProgression;
        _stageProgression.OnStageCompleted -= _onStage;
        _stageProgression.OnBossRepeatStage -= _onRepeat;
        _stageProgression.OnBossStage -= _onBoss;
        _biomeController.OnBiomeUpgraded -= _onBiome;
        _button.OnClick.RemoveListener(_onRetry);
    }

    /// <summary>The bar's visible root: its background when the fill sits on one, else the fill itself.</summary>
    private Engine.SceneObject BarRoot => _barSlider.Transform.Parent?.SceneObject.Name == BarObjectName
        ? _barSlider.Transform.Parent.SceneObject
        : _barSlider.SceneObject;

    /// <summary>
    /// Shared with LevelUIInfoWidget, which names the bar's background with it.
    /// </summary>
    internal const string BarObjectName = "StageBar";

    private void Retry()
    {
        _stageProgression.SetBossStage();
        HideButton();
    }
}
