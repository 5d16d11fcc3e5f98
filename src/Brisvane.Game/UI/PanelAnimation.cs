using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.UI;

/// <summary>
/// The settings panel's two clips: "Open" unfolds the panel's body downwards and fades it in, spinning the gear a
/// little; "Hide" folds it back. The body takes taps only while open.
/// </summary>
public sealed class PanelAnimation : Component
{
    public const string OpenClip = "Open";
    public const string HideClip = "Hide";

    public Transform? body;
    public CanvasGroup? group;
    public Transform? spinner;
    public float openSeconds = 0.3f;
    public float hideSeconds = 0.2f;

    private Tween? _fade;

    /// <summary>The clip played last, or null before any.</summary>
    public string? CurrentClip { get; private set; }

    public void Play(string clip)
    {
        switch (clip)
        {
            case OpenClip:
                Animate(open: true);
                break;
            case HideClip:
                Animate(open: false);
                break;
            default:
                Log.Warning($"The settings panel has no clip \"{clip}\".");
                return;
        }

        CurrentClip = clip;
    }

    protected override void Awake()
    {
        // Starts folded.
        if (body is not null)
        {
            body.LocalScale = new Vector3(1f, 0f, 1f);
        }

        if (group is not null)
        {
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
    }

    private void Animate(bool open)
    {
        float seconds = open ? openSeconds : hideSeconds;
        body?.TweenScale(new Vector3(1f, open ? 1f : 0f, 1f), seconds).SetEase(open ? Ease.BackOut : Ease.BackIn);
        spinner?.TweenRotationZ(open ? -90f : 0f, seconds + 0.1f).SetEase(Ease.QuadOut);
        if (group is not null)
        {
            CanvasGroup g = group;
            g.Interactable = open;
            g.BlocksRaycasts = open;
            _fade?.Kill();
            _fade = this.TweenTo(() => g.Alpha, a => g.Alpha = a, open ? 1f : 0f, seconds);
        }
    }
}
