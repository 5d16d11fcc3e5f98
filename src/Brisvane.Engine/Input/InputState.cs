using System.Numerics;

namespace Brisvane.Engine.Input;

/// <summary>
/// What the player did this frame: the primary pointer (the mouse stands in for a touch) with down, held and up,
/// and keys. The desktop writes it at the start of each frame; tests write it directly.
/// Pointer positions are window pixels, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private bool _pointerWasHeld;
    private bool _driven;
    private Vector2 _drivenPosition;
    private bool _drivenHeld;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Pointer is down (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Mouse wheel movement this frame (positive away from the player).</summary>
    public float Scroll { get; set; }

    /// <summary>Real time of the last pointer or key activity (the idle timer reads it).</summary>
    public double LastActivityRealTime { get; private set; }

    /// <summary>True while code drives the pointer; the device's pointer is ignored meanwhile.</summary>
    public bool IsPointerDriven => _driven;

    /// <summary>
    /// Sets the pointer for this frame; down/up edges are derived from the held state. Ignored while the pointer is
    /// driven from code.
    /// </summary>
    /// <param name="pressedSinceLastFrame">
    /// The window saw the button go down since the last frame, even if it is up again: a click shorter than a frame
    /// is then a press and a release in this one frame rather than nothing.
    /// </param>
    public void SetPointer(Vector2 position, bool held, bool pressedSinceLastFrame = false)
    {
        if (!_driven)
        {
            ApplyPointer(position, held, pressedSinceLastFrame);
        }
    }

    /// <summary>
    /// Drives the pointer from code from the next frame on: at <paramref name="position"/>, held or not, until
    /// <see cref="ReleasePointer"/>. It takes effect at the end of this frame's bookkeeping, so a call from a
    /// component's update is seen by the next frame's hit tests with its down or up edge intact. Drive it up again
    /// before releasing, or the device's next state decides the edge.
    /// </summary>
    public void DrivePointer(Vector2 position, bool held)
    {
        _driven = true;
        _drivenPosition = position;
        _drivenHeld = held;
    }

    /// <summary>Gives the pointer back to the device from the next frame on.</summary>
    public void ReleasePointer() => _driven = false;

    private void ApplyPointer(Vector2 position, bool held, bool pressedSinceLastFrame = false)
    {
        PointerPosition = position;
        PointerHeld = held;
        (PointerDown, PointerUp) = Edges(_pointerWasHeld, held, pressedSinceLastFrame);
        _pointerWasHeld = held;
    }

    // The down and up edges of a button or key from its held state last frame and now; a press the window saw in
    // between, with the button up both times, is a press and a release in this one frame.
    private static (bool Down, bool Up) Edges(bool wasHeld, bool held, bool pressedBetween)
    {
        bool between = pressedBetween && !held && !wasHeld;
        return ((held && !wasHeld) || between, (!held && wasHeld) || between);
    }

    /// <summary>Sets a key's held state for this frame; pressed/released edges are derived.</summary>
    /// <param name="pressedSinceLastFrame">
    /// The window saw the key go down since the last frame, even if it is up again: a tap shorter than a frame is
    /// then a press and a release in this one frame rather than nothing.
    /// </param>
    public void SetKey(Key key, bool held, bool pressedSinceLastFrame = false)
    {
        int i = (int)key;
        (_pressed[i], _released[i]) = Edges(_held[i], held, pressedSinceLastFrame);
        _held[i] = held;
    }

    /// <summary>Swallows a key for the rest of the frame (a shortcut the window consumed).</summary>
    public void ConsumeKey(Key key)
    {
        int i = (int)key;
        _pressed[i] = false;
        _released[i] = false;
        _held[i] = false;
    }

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _pressed[(int)key];

    public bool GetKeyUp(Key key) => _released[(int)key];

    public bool AnyActivity
    {
        get
        {
            if (PointerHeld || PointerDown || PointerUp)
            {
                return true;
            }

            for (int i = 0; i < _held.Length; i++)
            {
                if (_held[i] || _released[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal void EndFrameBookkeeping(double realTime)
    {
        if (AnyActivity)
        {
            LastActivityRealTime = realTime;
        }

        // Edges last one frame; held states persist until the next Set call.
        Array.Clear(_pressed);
        Array.Clear(_released);
        PointerDown = false;
        PointerUp = false;
        Scroll = 0;
        if (_driven)
        {
            ApplyPointer(_drivenPosition, _drivenHeld);
        }
    }
}
