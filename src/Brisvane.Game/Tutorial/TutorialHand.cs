using System.Numerics;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Tutorial;

/// <summary>
/// The pointing hand: while shown its picture bobs between where it is and <see cref="BobTo"/> (half a second
/// each way, on a sine curve), stopping where it is when hidden. It catches no taps, so the button under it
/// still takes them. Its going (with a popup that held it) ends the tutorial's step.
/// </summary>
public sealed class TutorialHand : UIBehaviour
{
    public const float BobSeconds = 0.5f;
    public static readonly Vector2 BobTo = new(0f, -132f);

    public RectTransform? handRectTransform;

    private Tween? _handTween;

    public event Action? OnHandDestroyed;

    public bool IsMoving => _handTween is { IsActive: true };

    protected override void OnEnable()
    {
        base.OnEnable();
        if (handRectTransform is not null)
        {
            _handTween = handRectTransform.TweenAnchoredPosition(BobTo, BobSeconds).SetEase(Ease.SineInOut).SetLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void OnDisable()
    {
        _handTween?.Kill();
        _handTween = null;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        _handTween?.Kill();
        _handTween = null;
        OnHandDestroyed?.Invoke();
    }
}
