using Brisvane.Engine.Input;
using Raylib_cs;

namespace Brisvane.Desktop.Platform;

/// <summary>Copies the window's mouse and keyboard into the host's input state at the start of each frame.</summary>
internal static class InputPump
{
    public static void Pump(InputState input)
    {
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.Scroll = Raylib.GetMouseWheelMove();
        for (int k = 1; k < (int)Key.Count; k++)
        {
            input.SetKey((Key)k, KeyMap.IsHeld((Key)k));
        }
    }
}
