using Brisvane.Engine.Platform;

namespace Brisvane.Game.Tests.OfflineEarns;

/// <summary>A battery the test sets; none (null) is a machine without one.</summary>
internal sealed class FakeBattery : IBatteryLevel
{
    public float? Level { get; set; }
}
