/*
 * Translates between Raylib's keyboard keys and the engine's keys in both directions. The static
 * constructor fills two parallel tables indexed by engine key, one for the main key and one for an
 * optional alternative, and they are only read afterwards. InputPump uses Find to turn queued key
 * presses into taps and IsHeld to poll each engine key once a frame.
 */
using Brisvane.Engine.Input;
using Raylib_cs;

namespace Brisvane.Desktop.Platform;

/// <summary>The keyboard keys behind each engine <see cref="Key"/> (two where the game accepts either).</summary>
internal static class KeyMap
{
    /// <summary>
    /// Slots left unset stay KeyboardKey.Null, which IsHeld takes as no key.
    /// </summary>
    private static readonly KeyboardKey[] Primary = new KeyboardKey[(int)Key.Count];
    private static readonly KeyboardKey[] Secondary = new KeyboardKey[(int)Key.Count];

    static KeyMap()
    {
        // Relies on the letters being consecutive and in the same order in both enums: i = 2 pairs
        // Key.A + 2 with KeyboardKey.A + 2, which is C.
        for (int i = 0; i < 26; i++)
        {
            Primary[(int)Key.A + i] = KeyboardKey.A + i;
        }

        Set(Key.Up, KeyboardKey.Up);
        Set(Key.Down, KeyboardKey.Down);
        Set(Key.Left, KeyboardKey.Left);
        Set(Key.Right, KeyboardKey.Right);
        Set(Key.Space, KeyboardKey.Space);
        Set(Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter);
        Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Tab, KeyboardKey.Tab);
        Set(Key.Backspace, KeyboardKey.Backspace);
        Set(Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.RightShift);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.RightAlt);
        Set(Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.RightControl);
        Set(Key.F1, KeyboardKey.F1);
        Set(Key.F2, KeyboardKey.F2);
        Set(Key.F3, KeyboardKey.F3);
        Set(Key.F11, KeyboardKey.F11);
        Set(Key.Digit1, KeyboardKey.One, KeyboardKey.Kp1);
        Set(Key.Digit2, KeyboardKey.Two, KeyboardKey.Kp2);
        Set(Key.Digit3, KeyboardKey.Three, KeyboardKey.Kp3);
        Set(Key.Digit4, KeyboardKey.Four, KeyboardKey.Kp4);
        Set(Key.Digit5, KeyboardKey.Five, KeyboardKey.Kp5);
    }

    /// <summary>The engine key behind a keyboard key; <see cref="Key.None"/> for keys the game doesn't use.</summary>
    public static Key Find(KeyboardKey keyboardKey)
    {
        // Starts at 1, as InputPump's own loop does. The Null test on the secondary table keeps an
        // empty second slot from counting as a match.
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (Primary[k] == keyboardKey || (Secondary[k] == keyboardKey && keyboardKey != KeyboardKey.Null))
            {
                return (Key)k;
            }
        }

        return Key.None;
    }

    /// <summary>
    /// Either key is enough, so Enter stays held while the keypad's Enter is down.
    /// </summary>
    public static bool IsHeld(Key key)
    {
        KeyboardKey a = Primary[(int)key];
        KeyboardKey b = Secondary[(int)key];
        return (a != KeyboardKey.Null && Raylib.IsKeyDown(a)) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b));
    }

    private static void Set(Key key, KeyboardKey primary, KeyboardKey secondary = KeyboardKey.Null)
    {
        Primary[(int)key] = primary;
        Secondary[(int)key] = secondary;
    }
}
