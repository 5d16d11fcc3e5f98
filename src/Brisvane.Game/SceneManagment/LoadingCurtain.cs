using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.SceneManagment;

/// <summary>
/// The full-screen curtain with the logo that covers the game while it starts and while the arena is rebuilt.
/// While it is up it swallows every tap; it lets them through again once it has faded out.
/// </summary>
public sealed class LoadingCurtain : Component
{
    public const float ShowFadeSeconds = 0.5f;
    public const float ShowLogoSeconds = 1f;
    public const float HideFadeSeconds = 1f;
    public const float HideLogoSeconds = 0.5f;

    public CanvasGroup? canvasGroup;
    public Transform? logoTransform;

    /// <summary>Hidden until the start fails; then it replaces the logo and <see cref="errorText"/> says why.</summary>
    public SceneObject? errorPanel;
    public Text? errorText;

    private Tween? _fade;
    private Tween? _logo;

    /// <summary>Covers the screen at once.</summary>
    public void ShowInstant()
    {
        StopTweens();
        SetAlpha(1f);
        SetBlocking(true);
        SetLogoScale(1f);
    }

    /// <summary>The reason the curtain gives for a failed start, or null.</summary>
    public string? ErrorMessage { get; private set; }

    /// <summary>
    /// The start failed and nothing will lift the curtain: it stays and says why, so the player reads the reason
    /// instead of watching a logo that looks frozen.
    /// </summary>
    public void ShowError(string message)
    {
        ShowInstant();
        ErrorMessage = message;
        logoTransform?.SceneObject.SetActive(false);
        errorPanel?.SetActive(true);
        if (errorText is not null)
        {
            errorText.Value = message;
        }
    }

    /// <summary>Fades in while the logo pops up; completes when both have ended (after 1 s).</summary>
    public Task Show()
    {
        StopTweens();
        SetAlpha(0f);
        SetBlocking(true);
        SetLogoScale(0f);
        _fade = FadeTo(1f, ShowFadeSeconds);
        _logo = ScaleLogoTo(1f, ShowLogoSeconds, Ease.BackOut);
        return Task.WhenAll(AsTask(_fade), AsTask(_logo));
    }

    /// <summary>Starts lifting the curtain and returns at once; the fade runs on for a second.</summary>
    public void Hide()
    {
        StopTweens();
        SetAlpha(1f);
        SetBlocking(true);
        SetLogoScale(1f);
        _fade = FadeTo(0f, HideFadeSeconds)?.OnComplete(() => SetBlocking(false));
        _logo = ScaleLogoTo(0f, HideLogoSeconds, Ease.BackIn);
    }

    public float Alpha => canvasGroup?.Alpha ?? 0f;

    private static Task AsTask(Tween? tween) => tween?.AsTask() ?? Task.CompletedTask;

    private Tweener<float>? FadeTo(float alpha, float seconds)
    {
        CanvasGroup? group = canvasGroup;
        return group is null ? null : this.TweenTo(() => group.Alpha, a => group.Alpha = a, alpha, seconds);
    }

    private Tween? ScaleLogoTo(float scale, float seconds, Ease ease) =>
        logoTransform?.TweenScale(scale, seconds).SetEase(ease);

    private void StopTweens()
    {
        _fade?.Kill();
        _logo?.Kill();
        _fade = null;
        _logo = null;
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = alpha;
        }
    }

    private void SetBlocking(bool blocking)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = blocking;
            canvasGroup.Interactable = blocking;
        }
    }

    private void SetLogoScale(float scale)
    {
        if (logoTransform is not null)
        {
            logoTransform.LocalScale = new Vector3(scale);
        }
    }
}
