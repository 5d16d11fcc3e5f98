/*
 * Draws small icons by layering shapes, where later shapes cover earlier ones, so the order of the
 * calls is part of each picture. The four switch icons share one path: a public method passes its
 * Draw method to Switch, which runs it once per state and returns a SwitchIcon holding both
 * results. Gear stands apart, with a single drawing in the caller's colours and a plain Transform
 * as its result.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.UI;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content.Scenes;

/// <summary>The settings panel's icons, drawn from rounded rectangles: a gear, a buzzing phone, a speaker, a note and a padlock.</summary>
internal static class ScreenIcons
{
    /// <summary>A cog about 100 units across; returns its node so it can spin.</summary>
    public static Transform Gear(Transform parent, Color color, Color hole)
    {
        // Parts are children of this node and centred on it, so turning the node turns the whole
        // cog in place.
        RectTransform gear = Pinned(parent, "Gear", new Vector2(0.5f), new Vector2(100f));
        for (int i = 0; i < 4; i++)
        {
            // Each bar crosses the centre and makes two opposite teeth, so four bars at 0, 45, 90
            // and 135 degrees give eight.
            Shape(gear.Transform, "Teeth", new Vector2(96f, 24f), Vector2.Zero, color, 6f, i * 45f);
        }

        // Covers the middle of the bars: 96 long against a 74 disc leaves 11 showing at each end.
        // The hole is painted, not cut, so its colour should match what lies behind the gear.
        Shape(gear.Transform, "Ring", new Vector2(74f), Vector2.Zero, color, 37f);
        Shape(gear.Transform, "Hole", new Vector2(30f), Vector2.Zero, hole, 15f);
        return gear.Transform;
    }

    public static SwitchIcon Vibration(Transform parent) => Switch(parent, "VibrationIcon", DrawPhone);

    public static SwitchIcon Sound(Transform parent) => Switch(parent, "SoundIcon", DrawSpeaker);

    public static SwitchIcon Music(Transform parent) => Switch(parent, "MusicIcon", DrawNote);

    public static SwitchIcon IdleLock(Transform parent) => Switch(parent, "IdleLockIcon", DrawPadlock);

    /// <summary>The same drawing twice: bright for "on", dimmed and struck through for "off".</summary>
    private static SwitchIcon Switch(Transform parent, string name, Action<Transform, Color> draw)
    {
        RectTransform root = Pinned(parent, name, new Vector2(0.5f), new Vector2(90f));
        RectTransform on = Full(root.Transform, "On");
        draw(on.Transform, Color.White);
        RectTransform off = Full(root.Transform, "Off");
        draw(off.Transform, Color.White.WithAlpha(0.35f));
        // Added after the drawing so that the stroke lies on top of it.
        Shape(off.Transform, "Strike", new Vector2(92f, 11f), Vector2.Zero, Off, 5.5f, 45f);

        SwitchIcon icon = root.SceneObject.AddComponent<SwitchIcon>();
        icon.onIcon = on.SceneObject;
        icon.offIcon = off.SceneObject;
        // Begins in the "on" state; the owner calls Set again to show the real one.
        icon.Set(true);
        return icon;
    }

    private static void DrawPhone(Transform parent, Color color)
    {
        Shape(parent, "Body", new Vector2(40f, 64f), Vector2.Zero, color, 9f);
        // Painted in opaque Glass whatever colour is passed, so it reads as a cutout in both
        // states.
        Shape(parent, "Screen", new Vector2(28f, 44f), new Vector2(0f, 2f), Glass with { A = 1f }, 4f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The bars mirror around the body, whose edge is at 20: the tall one is centred at 32
            // and the shorter one at 43.
            Shape(parent, "Buzz", new Vector2(6f, 30f), new Vector2(side * 32f, 0f), color, 3f);
            Shape(parent, "Buzz", new Vector2(6f, 18f), new Vector2(side * 43f, 0f), color, 3f);
        }
    }

    private static void DrawSpeaker(Transform parent, Color color)
    {
        Shape(parent, "Box", new Vector2(20f, 28f), new Vector2(-24f, 0f), color, 4f);
        // Overlaps the box by 4 units (-18 against -14), so the two read as one piece.
        Shape(parent, "Cone", new Vector2(20f, 52f), new Vector2(-8f, 0f), color, 5f);
        Shape(parent, "Wave", new Vector2(7f, 24f), new Vector2(14f, 0f), color, 3.5f);
        Shape(parent, "Wave", new Vector2(7f, 40f), new Vector2(27f, 0f), color, 3.5f);
    }

    private static void DrawPadlock(Transform parent, Color color)
    {
        // Clear fill with a 9-wide outline leaves only a loop. Its lower end, down to -11, is
        // covered by the body, whose top is at 8.
        Shape(parent, "Shackle", new Vector2(40f, 50f), new Vector2(0f, 14f), Color.Clear, 20f).Outline(9f, color);
        Shape(parent, "Body", new Vector2(60f, 44f), new Vector2(0f, -14f), color, 8f);
        Shape(parent, "Keyhole", new Vector2(12f, 18f), new Vector2(0f, -14f), Glass with { A = 1f }, 6f);
    }

    private static void DrawNote(Transform parent, Color color)
    {
        Shape(parent, "Head", new Vector2(32f, 24f), new Vector2(-10f, -20f), color, 12f, 20f);
        // Runs from -22 to 36, joining the tilted head at the bottom to the flag at the top.
        Shape(parent, "Stem", new Vector2(7f, 58f), new Vector2(3f, 7f), color, 3f);
        Shape(parent, "Flag", new Vector2(26f, 9f), new Vector2(14f, 30f), color, 4f, -35f);
    }
}
