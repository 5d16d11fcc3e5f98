using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.UI;

/// <summary>
/// Runs a looping attention tween only while its screen group can be seen: a hidden menu's button that keeps
/// pulsing would make the UI re-measure its hit areas every frame for nothing.
/// </summary>
public sealed class PulseWhileShown : Component
{
    private Tween? _pulse;
    private CanvasGroup? _group;
    private bool _running = true;

    public void Init(Tween pulse, CanvasGroup group)
    {
        _pulse = pulse;
        _group = group;
    }

    protected override void Update()
    {
        if (_pulse is null || _group is null)
        {
            return;
        }

        bool shown = _group.Alpha > 0f;
        if (shown == _running)
        {
            return;
        }

        _running = shown;
        if (shown)
        {
            _pulse.Play();
        }
        else
        {
            _pulse.Pause();
        }
    }
}
