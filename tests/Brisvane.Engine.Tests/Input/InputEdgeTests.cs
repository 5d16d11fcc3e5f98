/*
 * Feeds the same table of steps to a key and to the pointer, so both must turn held state and
 * window presses into the same edges. Each step sets the input, reads down, held and up, and then
 * ends the frame, in that order.
 */
using System.Numerics;
using Brisvane.Engine.Input;

namespace Brisvane.Engine.Tests.Input;

/// <summary>A key and the pointer's button take their down and up edges from the same rule.</summary>
public sealed class InputEdgeTests
{
    // Each step: (held at frame time, the window saw a press since the last frame) → (down, held, up) that frame.
    public static TheoryData<string, (bool Held, bool Pressed)[], (bool Down, bool Held, bool Up)[]> Sequences => new()
    {
        { "a press shorter than a frame", [(false, true), (false, false)], [(true, false, true), (false, false, false)] },
        { "an ordinary press", [(true, true), (true, false), (false, false)], [(true, true, false), (false, true, false), (false, false, true)] },
        { "a press seen while held is no second press", [(true, true), (true, true)], [(true, true, false), (false, true, false)] },
        { "let go and pressed again in one frame", [(true, true), (false, true)], [(true, true, false), (false, false, true)] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Key_edges_come_from_the_window_presses_as_well_as_from_the_held_state(string name, (bool Held, bool Pressed)[] frames, (bool Down, bool Held, bool Up)[] expected)
    {
        // One state lives through all steps of a row, because an edge depends on the step before.
        var input = new InputState();
        for (int i = 0; i < frames.Length; i++)
        {
            // A press already over at frame time arrives as held false, pressed true. From rest
            // that gives down and up in one frame with held false; after a held frame it gives
            // only up.
            input.SetKey(Key.Enter, frames[i].Held, frames[i].Pressed);
            // Compares the three values as one tuple; the row's name and the step's index tell
            // which case failed.
            Assert.True(expected[i] == (input.GetKeyDown(Key.Enter), input.GetKey(Key.Enter), input.GetKeyUp(Key.Enter)), $"{name}, frame {i}");
            input.EndFrameBookkeeping(i);
        }
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Pointer_edges_come_from_the_window_presses_as_well_as_from_the_held_state(string name, (bool Held, bool Pressed)[] frames, (bool Down, bool Held, bool Up)[] expected)
    {
        var input = new InputState();
        for (int i = 0; i < frames.Length; i++)
        {
            // The position stays fixed, so only the button changes between steps.
            input.SetPointer(new Vector2(10f, 20f), frames[i].Held, frames[i].Pressed);
            Assert.True(expected[i] == (input.PointerDown, input.PointerHeld, input.PointerUp), $"{name}, frame {i}");
            // Closes the step, so that the next one is judged as a new frame.
            input.EndFrameBookkeeping(i);
        }
    }
}
