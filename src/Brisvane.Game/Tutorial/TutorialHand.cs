using System.Numerics;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Tutorial;

/// <summary>
/// The pointing hand. It lives in the main screen's top layer, so no popup row or menu button is ever drawn over
/// it, and follows the button it points at every frame (a popup sliding in takes it along); it fades out while
/// that button is hidden and goes when the button goes (with a popup that held it), which ends the tutorial's
/// step. While shown its picture bobs between where it is and <see cref="BobTo"/>, half a second each way on a sine
/// curve, stopping where it is when hidden. It catches no taps, so the button under it still takes them.
/// </summary>
public sealed class TutorialHand : UIBehaviour
{
    public const float BobSeconds = 0.5f;
    public static readonly Vector2 BobTo = new(0f, -132f);

    public RectTransform? handRectTransform;
    public CanvasGroup? canvasGroup;

    private Tween? _handTween;
    private RectTransform? _target;

    public event Action? OnHandDestroyed;

    public bool IsMoving => _handTween is { IsActive: true };

    /// <summary>The button pointed at, while there is one.</summary>
    public RectTransform? Target => _target;

    /// <summary>Points at <paramref name="target"/> from now on (none: stays where it is).</summary>
    public void Follow(RectTransform? target)
    {
        _target = target;
        Place();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (handRectTransform is not null)
        {
            _handTween = handRectTransform.TweenAnchoredPosition(BobTo, BobSeconds).SetEase(Ease.SineInOut).SetLoops(-1, LoopType.Yoyo);
        }

        Place();
    }

    protected override void OnDisable()
    {
        _handTween?.Kill();
        _handTween = null;
        base.OnDisable();
    }

    protected override void LateUpdate()
    {
        if (_target is null)
        {
            return;
        }

        if (_target.IsDestroyed || _target.SceneObject.IsDestroyPending)
        {
            _target = null;
            SceneObject.Destroy();
            return;
        }

        Place();
    }

    protected override void OnDestroy()
    {
        _handTween?.Kill();
        _handTween = null;
        OnHandDestroyed?.Invoke();
    }

    // On the target's centre, through the screen in case the two sit on canvases of different scale.
    private void Place()
    {
        if (_target is not { IsDestroyed: false } target || target.Canvas is not { } from || RectTransform.Canvas is not { } to)
        {
            return;
        }

        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = target.SceneObject.ActiveInHierarchy ? 1f : 0f;
        }

        UIRect rect = target.Rect;
        Vector2 centre = Vector2.Transform(rect.Min + (rect.Size / 2f), target.LocalToCanvas);
        RectTransform.Position = to.ScreenToCanvas(from.CanvasToScreen(centre));
    }
}
