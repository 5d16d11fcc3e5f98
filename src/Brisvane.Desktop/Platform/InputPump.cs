using Brisvane.Engine.Input;
using Raylib_cs;

namespace Brisvane.Desktop.Platform;

/// <summary>Copies the window's mouse and keyboard into the host's input state at the start of each frame.</summary>
internal static class InputPump
{
    private static readonly bool[] Tapped = new bool[(int)Key.Count];

    /// <param name="clicks">Sees presses shorter than a frame, where the display allows it; null: the held state alone.</param>
    public static void Pump(InputState input, ClickWatcher? clicks = null)
    {
        // A press seen anywhere on the display counts only while the pointer is over the window.
        bool pressedBetween = clicks?.TakePress() == true && Raylib.IsCursorOnScreen();
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), pressedBetween);
        input.Scroll = Raylib.GetMouseWheelMove();

        // The window's queue of key presses keeps a key pressed and let go between two frames, which the held
        // state alone would never show: a fast tap of Enter or Esc still counts.
        Array.Clear(Tapped);
        for (KeyboardKey pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            Tapped[(int)KeyMap.Find(pressed)] = true;
        }

        for (int k = 1; k < (int)Key.Count; k++)
        {
            input.SetKey((Key)k, KeyMap.IsHeld((Key)k), Tapped[k]);
        }
    }
}
