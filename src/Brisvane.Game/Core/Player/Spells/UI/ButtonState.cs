namespace Brisvane;

/// <summary>State of the auto-use switch of passive spells.</summary>
public enum ButtonState
{
    None = 0,
    Off = 1,
    On = 2,
}
