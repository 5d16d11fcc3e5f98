using Brisvane.Engine;

namespace Brisvane.UI;

/// <summary>Marks the in-game screen group: the main screen's frame with its counters and menu lives under it.</summary>
public sealed class InGameUI : Component
{
}
