using Brisvane.Engine.UI;

namespace Brisvane.Player.Spells;

/// <summary>
/// A spell widget's recharge: while a charge is coming back a dark sweep covers what is left and the whole seconds
/// count down; at 0 both are cleared. Either part may be missing from a template.
/// </summary>
internal sealed class CooldownDisplay
{
    private readonly Image? _sweep;
    private readonly NumberLabel? _seconds;

    public CooldownDisplay(Image? sweep, Text? seconds)
    {
        _sweep = sweep;
        _seconds = seconds is null ? null : new NumberLabel(seconds);
    }

    public void Show(float timer, float timerMax)
    {
        if (timer == 0f)
        {
            Clear();
            return;
        }

        if (_sweep is not null)
        {
            _sweep.FillAmount = 1f - (timer / timerMax);
        }

        _seconds?.ShowSeconds(timerMax - timer);
    }

    public void Clear()
    {
        if (_sweep is not null)
        {
            _sweep.FillAmount = 0f;
        }

        _seconds?.Clear();
    }
}
