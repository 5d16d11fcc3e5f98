namespace Brisvane.Engine.Timing;

/// <summary>
/// Frame time as the game sees it. <see cref="DeltaTime"/> is the capped, scaled frame time, or the fixed step
/// while fixed updates run. Game time (<see cref="GameTime"/>) advances by scaled time; real time by unscaled.
/// </summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 0.1f;

    private float _timeScale = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest frame the game simulates; longer frames (a hitch, a debugger) are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Most fixed steps run in one frame; beyond that the loop skips ahead instead of piling up.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Scaled frame time in seconds; the fixed step inside fixed updates.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled frame time of the current frame, also inside fixed updates.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real (unscaled, capped) frame time in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game (scaled) time since the host started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Seconds of real time since the host started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Target frames per second the window should run at (the game sets it; the desktop honours it).</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(double realDeltaSeconds)
    {
        float unscaled = (float)Math.Clamp(realDeltaSeconds, 0, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * _timeScale;
        GameTime += FrameDeltaTime;
        RealTime += unscaled;
        FrameCount++;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
    }

    internal void EndFixedStep()
    {
        FixedTime += FixedDeltaTime;
        InFixedStep = false;
    }
}
