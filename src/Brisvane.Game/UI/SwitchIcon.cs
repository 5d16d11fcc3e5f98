using Brisvane.Engine;

namespace Brisvane.UI;

/// <summary>An icon with an "on" and an "off" look (two child drawings, one shown at a time).</summary>
public sealed class SwitchIcon : Component
{
    public SceneObject? onIcon;
    public SceneObject? offIcon;

    public bool IsOn { get; private set; } = true;

    public void Set(bool on)
    {
        IsOn = on;
        onIcon?.SetActive(on);
        offIcon?.SetActive(!on);
    }
}
