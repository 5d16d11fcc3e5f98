using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.Tweens;
using Brisvane.UI;

namespace Brisvane;

/// <summary>
/// Frames the game camera around popups: while a popup covers the lower screen the camera draws into the upper
/// 55 % of the window (viewport 0, 0.45, 1, 1), and back into the whole window when it closes. While enabled it
/// listens to the main screen's four popup events (animated over a quarter second, or at once).
/// </summary>
public sealed class CameraRectAnimation : Component
{
    public const float Duration = 0.25f;

    public static readonly ViewportRect PopupRect = new(0f, 0.45f, 1f, 1f);
    public static readonly ViewportRect FullRect = ViewportRect.Full;

    private Tween? _tween;

    /// <summary>The camera whose viewport is framed; the one on this object when not set.</summary>
    public FollowCamera? targetCamera;

    public void OnPopupOpened() => AnimateTo(PopupRect);

    public void OnPopupClosed() => AnimateTo(FullRect);

    public void OnPopupOpenedInstant() => SetAtOnce(PopupRect);

    public void OnPopupClosedInstant() => SetAtOnce(FullRect);

    private Action? _onOpened;
    private Action? _onClosed;
    private Action? _onOpenedInstant;
    private Action? _onClosedInstant;

    protected override void Awake() => targetCamera ??= GetComponent<FollowCamera>();

    protected override void OnEnable()
    {
        _onOpened ??= OnPopupOpened;
        _onClosed ??= OnPopupClosed;
        _onOpenedInstant ??= OnPopupOpenedInstant;
        _onClosedInstant ??= OnPopupClosedInstant;
        MainUI.OnPopupOpened += _onOpened;
        MainUI.OnPopupClosed += _onClosed;
        MainUI.OnPopupOpenedInstant += _onOpenedInstant;
        MainUI.OnPopupClosedInstant += _onClosedInstant;
    }

    protected override void OnDisable()
    {
        MainUI.OnPopupOpened -= _onOpened;
        MainUI.OnPopupClosed -= _onClosed;
        MainUI.OnPopupOpenedInstant -= _onOpenedInstant;
        MainUI.OnPopupClosedInstant -= _onClosedInstant;
        _tween?.Kill();
    }

    private void AnimateTo(ViewportRect rect)
    {
        FollowCamera? camera = targetCamera;
        if (camera is null)
        {
            return;
        }

        _tween?.Kill();
        _tween = Tween.To(
                Host,
                () => ToVector(camera.Viewport),
                v => camera.Viewport = new ViewportRect(v.X, v.Y, v.Z, v.W),
                ToVector(rect),
                Duration)
            .SetEase(Ease.Linear)
            .SetLink(SceneObject);
    }

    private void SetAtOnce(ViewportRect rect)
    {
        _tween?.Kill();
        _tween = null;
        if (targetCamera is not null)
        {
            targetCamera.Viewport = rect;
        }
    }

    private static Vector4 ToVector(ViewportRect r) => new(r.X, r.Y, r.Width, r.Height);
}
