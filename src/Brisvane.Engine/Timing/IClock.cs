namespace Brisvane.Engine.Timing;

/// <summary>
/// The wall clock, for what the game measures in real dates rather than frames (time away from the game).
/// The host holds one (<see cref="GameHost.Clock"/>); tests and the desktop's clock offset put their own in its place.
/// </summary>
public interface IClock
{
    /// <summary>The current time, always of <see cref="DateTimeKind.Utc"/>.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public static SystemClock Instance { get; } = new();

    private SystemClock()
    {
    }

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>Another clock moved on (or back) by a fixed amount: the desktop's way to try time away without waiting.</summary>
public sealed class OffsetClock : IClock
{
    private readonly IClock _inner;

    public OffsetClock(IClock inner, TimeSpan offset)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
        Offset = offset;
    }

    public TimeSpan Offset { get; }

    public DateTime UtcNow => _inner.UtcNow + Offset;
}

/// <summary>A clock that stands still until it is set or moved on (tests).</summary>
public sealed class ManualClock : IClock
{
    private DateTime _utcNow;

    public ManualClock(DateTime utcNow)
    {
        UtcNow = utcNow;
    }

    public DateTime UtcNow
    {
        get => _utcNow;
        set => _utcNow = value.Kind == DateTimeKind.Utc
            ? value
            : throw new ArgumentException("The clock keeps UTC times; give one of DateTimeKind.Utc.", nameof(value));
    }

    public void Advance(TimeSpan by) => _utcNow += by;
}
