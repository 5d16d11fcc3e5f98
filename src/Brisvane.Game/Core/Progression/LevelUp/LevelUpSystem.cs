using System.Globalization;
using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.SDK;

namespace Brisvane.Progression.LevelUp;

/// <summary>
/// The hero's level and experience, shown on the main screen. Every experience reward arrives here; reaching the
/// level's need raises one level, pays 5 trait points, tells analytics and refreshes the widget. An addition worth
/// several levels raises one now and leaves the rest for the next addition.
/// </summary>
public sealed partial class LevelUpSystem : Component
{
    public const int TraitPointsPerLevel = 5;

    public Text? levelTextMesh;
    public Image? barSlider;
    public Text? barTextMesh;

    private readonly RewardBuilder _rewardBuilder = new();
    private SavableValue<int>? _level;
    private SavableValue<float>? _currentExperience;
    private float _experienceMax;
    private ExperienceBarUI? _experienceBarUI;
    private ProgressionSO? _progressionSo;
    private EventSender? _eventSender;

    static LevelUpSystem()
    {
        StaticReset.Register(static () => Instance = null);
    }

    /// <summary>The global receiver of experience, set by <see cref="Init"/>.</summary>
    public static LevelUpSystem? Instance { get; private set; }

    /// <summary>Zero-based: level 0 is shown as "Lv.1".</summary>
    public int Level => Require(_level).Value;

    public float CurrentExperience => Require(_currentExperience).Value;

    /// <summary>Experience the current level needs.</summary>
    public float ExperienceMax => _experienceMax;

    public void Init(ProgressionSO progressionSo, EventSender eventSender)
    {
        ArgumentNullException.ThrowIfNull(progressionSo);
        ArgumentNullException.ThrowIfNull(eventSender);
        _eventSender = eventSender;

        // ANNOUNCEMENT: store the announcement system here once it exists (Init gains its parameter).
        _level = new SavableValue<int>("PlayerLevel", 0, SavedRanges.Count, SavedRanges.CountRange);
        _currentExperience = new SavableValue<float>("PlayerCurrentExperience", 0f, SavedRanges.Amount, SavedRanges.AmountRange);
        _rewardBuilder.AddReward(ResourceType.TraitValue, TraitPointsPerLevel);
        _progressionSo = progressionSo;
        Instance = this;
        Setup();
    }

    public void AddExperience(float experience)
    {
        SavableValue<float> current = Require(_currentExperience);
        current.Value += experience;
        UpdateBar();
        if (current.Value >= _experienceMax)
        {
            LevelUp();
        }
    }

    /// <summary>One level up, whatever the experience (the debug key may leave it negative; later kills fill it).</summary>
    public void LevelUp()
    {
        SavableValue<int> level = Require(_level);
        level.Value += 1;
        Require(_eventSender).PlayerLevelUpgrade(level.Value);

        // ANNOUNCEMENT: start _announcementSystem.AnnounceLevelUp(level.Value, _rewardBuilder.GetRewards()) here,
        // without waiting (.Forget()), once the announcement system exists.
        _rewardBuilder.ClaimReward();
        Require(_currentExperience).Value -= _experienceMax;
        _experienceMax = Require(_progressionSo).PlayerExperience.GetLevelUpExp(level.Value);
        UpdateBar();
        UpdateLevelText();
    }

    internal void Setup()
    {
        if (barSlider is null || barTextMesh is null || levelTextMesh is null)
        {
            throw new InvalidOperationException($"The level-up widget on '{SceneObject.Name}' needs its level text, bar and bar text.");
        }

        _experienceBarUI = new ExperienceBarUI(barSlider, barTextMesh);
        _experienceMax = Require(_progressionSo).PlayerExperience.GetLevelUpExp(Level);
        UpdateBar();
        UpdateLevelText();
    }

    internal void UpdateBar() => _experienceBarUI?.UpdateBar(CurrentExperience, _experienceMax);

    internal void UpdateLevelText()
    {
        if (levelTextMesh is not null)
        {
            Span<char> buffer = stackalloc char[16];
            "Lv.".CopyTo(buffer);
            (Level + 1).TryFormat(buffer[3..], out int digits, default, CultureInfo.CurrentCulture);
            levelTextMesh.SetText(buffer[..(3 + digits)]);
        }
    }

    protected override void Update()
    {
        // Debug shortcut: a level for free. Before Init there is nothing to raise.
        if (Host.DebugMode && _progressionSo is not null && Host.Input.GetKeyDown(Key.V))
        {
            LevelUp();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private static T Require<T>(T? value)
        where T : class =>
        value ?? throw new InvalidOperationException("The level-up system is used before Init.");
}
