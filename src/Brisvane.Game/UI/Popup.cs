using Brisvane.Engine.Assets;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.UI;

/// <summary>
/// Base of the main screen's popups: they slide up from one own height below their resting place when opened and
/// back down when closed. The main screen keeps one open at a time.
/// </summary>
public class Popup : UIBehaviour
{
    public const float SlideTime = 0.25f;

    private RectTransform? _rectTransform;

    /// <summary>The template the main screen made this popup from; released when the popup closes.</summary>
    public TemplateHandle? Template { get; internal set; }

    /// <summary>True once the slide-out has begun.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Places the popup one own height below where it rests and slides it up; nobody waits for it.</summary>
    public void AnimateOpenPopup()
    {
        RectTransform rect = Rect;
        float rest = rect.AnchoredPosition.Y;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = rest - rect.Rect.Height };
        rect.TweenAnchoredPositionY(rest, SlideTime);
    }

    /// <summary>Slides the popup down by its own height; completes when the slide ends.</summary>
    public Task AnimateClosePopup()
    {
        IsClosing = true;
        RectTransform rect = Rect;
        return rect.TweenAnchoredPositionY(rect.AnchoredPosition.Y - rect.Rect.Height, SlideTime).AsTask();
    }

    protected override void Awake()
    {
        base.Awake();
        _rectTransform = RectTransform;
    }

    private RectTransform Rect => _rectTransform ??= RectTransform;
}
