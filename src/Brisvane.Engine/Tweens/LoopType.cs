namespace Brisvane.Engine.Tweens;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,

    /// <summary>Plays backwards, then forwards again.</summary>
    Yoyo,

    /// <summary>Adds the change once more each loop (a spin that keeps turning, a counter that keeps climbing).</summary>
    Incremental,
}

/// <summary>How a rotation tween reads its end angles.</summary>
public enum RotateMode
{
    /// <summary>Turns the short way round (at most 180° per axis).</summary>
    Shortest,

    /// <summary>Uses the angles as given, so 0 → 720 makes two full turns.</summary>
    Beyond360,
}
