using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.UI;

namespace Brisvane.Content;

/// <summary>
/// The scene objects of the hero side that the game scene places: the follow camera and the floating joystick
/// (with its two circles, which never catch the pointer themselves).
/// </summary>
public static class PlayerSceneObjects
{
    /// <summary>Camera pose relative to the hero: high and behind, looking down over the arena ahead of it.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 24f, -15f);

    public static FollowCamera CreateCamera(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject obj = scene.CreateObject("PlayerCamera");
        FollowCamera camera = obj.AddComponent<FollowCamera>();
        camera.Offset = CameraOffset;
        camera.LookOffset = new Vector3(0f, 0f, 2f);
        camera.FieldOfView = 48f;
        return camera;
    }

    /// <summary>The joystick; with a screen rectangle its circles are drawn there while it is held.</summary>
    public static FloatingJoystick CreateJoystick(Scene scene, RectTransform? screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject obj = scene.CreateObject("Joystick");
        var joystick = new FloatingJoystick();
        if (screen is not null)
        {
            RectTransform background = screen.CreateChild("JoystickBase");
            background.SetSize(new Vector2(240f, 240f));
            Image ring = background.SceneObject.AddComponent<Image>();
            ring.Color = new Color(1f, 1f, 1f, 0.18f);
            ring.CornerRadius = 120f;
            ring.OutlineWidth = 5f;
            ring.OutlineColor = new Color(1f, 1f, 1f, 0.45f);
            ring.RaycastTarget = false;

            RectTransform handle = background.CreateChild("JoystickHandle");
            handle.SetSize(new Vector2(110f, 110f));
            Image knob = handle.SceneObject.AddComponent<Image>();
            knob.Color = new Color(1f, 1f, 1f, 0.7f);
            knob.CornerRadius = 55f;
            knob.RaycastTarget = false;

            joystick.background = background;
            joystick.handle = handle;
        }

        return obj.AddComponent(joystick);
    }
}
