/*
 * Runs rows of key steps through one InputState and checks down, held and up after each, before
 * the frame is ended.
 */
using Brisvane.Engine.Input;

namespace Brisvane.Engine.Tests.Input;

public sealed class KeyInputTests
{
    // Each step: (held at frame time, the window saw a press since the last frame) → (down, held, up) that frame.
    public static TheoryData<string, (bool Held, bool Tapped)[], (bool Down, bool Held, bool Up)[]> Sequences => new()
    {
        { "a tap shorter than a frame", [(false, true), (false, false)], [(true, false, true), (false, false, false)] },
        { "an ordinary press", [(true, true), (true, false), (false, false)], [(true, true, false), (false, true, false), (false, false, true)] },
        { "a tap while held is no second press", [(true, true), (true, true)], [(true, true, false), (false, true, false)] },
        { "let go and tapped again in one frame", [(true, true), (false, true)], [(true, true, false), (false, false, true)] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Key_edges_come_from_the_window_presses_as_well_as_from_the_held_state(string name, (bool Held, bool Tapped)[] frames, (bool Down, bool Held, bool Up)[] expected)
    {
        // Made anew for each row, so no held key carries over from another.
        var input = new InputState();
        for (int i = 0; i < frames.Length; i++)
        {
            // Both inputs matter: held alone would miss a tap that began and ended between two
            // frames.
            input.SetKey(Key.Enter, frames[i].Held, frames[i].Tapped);
            Assert.True(expected[i] == (input.GetKeyDown(Key.Enter), input.GetKey(Key.Enter), input.GetKeyUp(Key.Enter)), $"{name}, frame {i}");
            // Must follow the reads. In "an ordinary press" the second step expects down to be
            // false again, which needs the first frame closed.
            input.EndFrameBookkeeping(i);
        }
    }
}
