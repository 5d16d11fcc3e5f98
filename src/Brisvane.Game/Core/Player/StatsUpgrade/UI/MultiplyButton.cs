using Brisvane.Engine.UI;

namespace Brisvane.Player.StatsUpgrade.UI;

/// <summary>One multiplier choice: its button and the multiplier it stands for.</summary>
public sealed class MultiplyButton
{
    public MultiplyButton(Button button, Multiplies multiply)
    {
        ArgumentNullException.ThrowIfNull(button);
        Button = button;
        Multiply = multiply;
    }

    public Button Button { get; }

    public Multiplies Multiply { get; }
}
