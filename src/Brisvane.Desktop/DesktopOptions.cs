namespace Brisvane.Desktop;

/// <summary>How the desktop runner opens its window and when it stops.</summary>
public sealed class DesktopOptions
{
    /// <summary>Stop after this many frames.</summary>
    public long? Frames { get; init; }

    /// <summary>Stop after this much (unscaled) game time.</summary>
    public double? Seconds { get; init; }

    /// <summary>Absolute path of a PNG to save the last frame to when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Multisampling (4×). Off by default under a software renderer, where it costs too much.</summary>
    public bool? Msaa { get; init; }

    /// <summary>Ignore the frame-rate target (benchmarks).</summary>
    public bool Unlimited { get; init; }

    /// <summary>Open the audio device (off for benchmarks).</summary>
    public bool Audio { get; init; } = true;

    public string Title { get; init; } = "Brisvane";
}
