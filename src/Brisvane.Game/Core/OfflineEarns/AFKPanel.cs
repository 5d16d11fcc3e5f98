using System.Globalization;
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Platform;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.OfflineEarns;

/// <summary>
/// The idle lock panel over the stopped fight: the clock, the battery where the machine has one, the stage, and a
/// slider that opens it. The slider rests at a quarter; let go short of its end it springs back, and at its end
/// it unlocks once, giving the fight back (or, should that fail, comes back for another try). It runs on real
/// time, so a stopped game clock cannot freeze it.
/// </summary>
public sealed class AFKPanel : Component
{
    public const float SLIDER_MIN_VALUE = 0.25f;
    public const float FadeInSeconds = 0.25f;
    public const float SpringBackSeconds = 0.1f;
    public const float HideSeconds = 0.1f;
    public const int RefreshMilliseconds = 1000;

    public Slider? unlockSlider;
    public Image? batterySlider;
    public CanvasGroup? mainCanvasGroup;
    public CanvasGroup? sliderCanvasGroup;
    public Text? stageTextMesh;
    public Text? batteryLevelTextMesh;
    public Text? timeTextMesh;

    /// <summary>The battery's gauge and percentage together, hidden while the machine reports no battery.</summary>
    public SceneObject? batteryGroup;

    /// <summary>The zone the clock is shown in: the machine's own.</summary>
    public TimeZoneInfo timeZone = TimeZoneInfo.Local;

    private bool _isUnlocked;
    private bool _isUpdating = true;
    private bool _isHiding;
    private OfflineEarnSystem? _offlineEarnSystem;
    private Tween? _springBack;
    private Action? _remove;

    public bool IsUnlocked => _isUnlocked;

    public bool IsHiding => _isHiding;

    public void Init(int biomeControllerBiomeLevel, int stageProgressionStageNumber, OfflineEarnSystem offlineEarnSystem)
    {
        ArgumentNullException.ThrowIfNull(offlineEarnSystem);
        StartUpdatingInfo().Forget(nameof(AFKPanel) + "." + nameof(StartUpdatingInfo));
        _offlineEarnSystem = offlineEarnSystem;
        Require(stageTextMesh).SetText(string.Format(CultureInfo.InvariantCulture, "Stage {0}-{1}", biomeControllerBiomeLevel + 1, stageProgressionStageNumber + 1));
        Require(mainCanvasGroup).TweenAlpha(1f, FadeInSeconds).SetUnscaledTime();
    }

    /// <summary>The fight is back: the slider fades out and the panel goes.</summary>
    public void HidePanel()
    {
        if (_isHiding)
        {
            return;
        }

        _isHiding = true;
        _remove ??= Remove;
        Require(sliderCanvasGroup).TweenAlpha(0f, HideSeconds).SetUnscaledTime().OnComplete(_remove);
    }

    protected override void Update()
    {
        if (_isUnlocked || unlockSlider is not { } slider)
        {
            return;
        }

        if (slider.Value < SLIDER_MIN_VALUE)
        {
            slider.Value = SLIDER_MIN_VALUE;
        }

        if (slider.Value >= 1f)
        {
            Log.Info("Slider done");
            OnSliderUnlocked();
            return;
        }

        // A new grab takes the handle from the spring at once.
        if (Host.Input.PointerDown && _springBack is { IsActive: true } spring)
        {
            spring.Kill();
        }

        if (Host.Input.PointerUp && slider.Value > SLIDER_MIN_VALUE)
        {
            _springBack = slider.TweenValue(SLIDER_MIN_VALUE, SpringBackSeconds).SetUnscaledTime();
        }
    }

    protected override void OnDestroy() => _isUpdating = false;

    private async Task StartUpdatingInfo()
    {
        // Ends at the first wake-up after the panel is gone.
        while (_isUpdating)
        {
            UpdateInfo();
            await Host.Waits.DelayRealtime(RefreshMilliseconds);
        }
    }

    private void UpdateInfo()
    {
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(Host.Clock.UtcNow, timeZone);
        Span<char> text = stackalloc char[8];
        local.TryFormat(text, out int written, "HH:mm", CultureInfo.InvariantCulture);
        Require(timeTextMesh).SetText(text[..written]);

        float? battery = Host.TryGetService(out IBatteryLevel? source) ? source!.Level : null;
        if (batteryGroup is not null && batteryGroup.ActiveSelf != battery.HasValue)
        {
            batteryGroup.SetActive(battery.HasValue);
        }

        if (battery is float level)
        {
            level = Math.Clamp(level, 0f, 1f);
            Require(batterySlider).FillAmount = level;
            int percent = (int)MathF.Round(level * 100f, MidpointRounding.ToEven);
            percent.TryFormat(text, out written, default, CultureInfo.InvariantCulture);
            text[written++] = '%';
            Require(batteryLevelTextMesh).SetText(text[..written]);
        }
    }

    private void OnSliderUnlocked()
    {
        unlockSlider!.Interactable = false;
        _springBack?.Kill();
        _isUnlocked = true;
        Unlock().Forget(nameof(AFKPanel) + "." + nameof(Unlock));
    }

    /// <summary>
    /// Gives the fight back. Should that fail, idle mode stays on under this panel, so the slider comes back for
    /// another try: a dead slider would leave the player no way out.
    /// </summary>
    private async Task Unlock()
    {
        if (_offlineEarnSystem is not { } system)
        {
            return;
        }

        try
        {
            await system.UnsetGameAFKState();
        }
        catch (Exception e) when (!IsDestroyed && !_isHiding)
        {
            Log.Exception(e, "The fight did not come back; the lock panel can be slid open again");
            _isUnlocked = false;
            unlockSlider!.Interactable = true;
            unlockSlider.Value = SLIDER_MIN_VALUE;
        }
    }

    private void Remove()
    {
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    private T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException($"The lock panel '{SceneObject.Name}' is missing a part of its template.");
}
