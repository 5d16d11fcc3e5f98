using System.Numerics;

namespace Brisvane.Engine.Rendering;

/// <summary>
/// The game camera: keeps <see cref="Offset"/> from its target (eased by <see cref="Smoothing"/>), looks at the
/// target plus <see cref="LookOffset"/>, and draws into its <see cref="Viewport"/> share of the window. Its own
/// transform carries the resulting pose, so components that face the camera read it like any object.
/// Projection conventions (shared by the renderer and <see cref="WorldToScreen"/>): y up, the camera looks along
/// its +z with +x to the right on screen.
/// </summary>
public sealed class FollowCamera : Component, IRenderListItem
{
    private bool _following;

    public Transform? Target { get; set; }

    /// <summary>Camera position relative to the target.</summary>
    public Vector3 Offset { get; set; } = new(0f, 18f, -12f);

    /// <summary>Point looked at, relative to the target.</summary>
    public Vector3 LookOffset { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 250f;

    /// <summary>Window share drawn into; the game animates it when popups cover the lower screen.</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>How fast the camera catches up, per second; 0 sticks to the target.</summary>
    public float Smoothing { get; set; } = 8f;

    /// <summary>Added to the pose each frame by camera shake; not eased.</summary>
    public Vector3 ShakeOffset { get; set; }

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    /// <summary>Where the lens is this frame (pose plus shake).</summary>
    public Vector3 EyePosition => Transform.Position + ShakeOffset;

    /// <summary>Jumps to the target's pose at once (after a respawn or scene change).</summary>
    public void Snap()
    {
        if (Target is null || Target.SceneObject.IsDestroyed)
        {
            return;
        }

        Transform.Position = Target.Position + Offset;
        Face();
        _following = true;
    }

    /// <summary>World-to-view matrix (row-vector convention, as <see cref="Matrix4x4"/> uses): view +z is forward.</summary>
    public Matrix4x4 GetViewMatrix()
    {
        Vector3 eye = EyePosition;
        Quaternion rotation = Transform.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        return new Matrix4x4(
            right.X, up.X, forward.X, 0,
            right.Y, up.Y, forward.Y, 0,
            right.Z, up.Z, forward.Z, 0,
            -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), -Vector3.Dot(forward, eye), 1);
    }

    /// <summary>View-to-clip matrix with OpenGL depth (−1 at the near plane, +1 at the far plane).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float near = NearClip;
        float far = MathF.Max(FarClip, near + 0.01f);
        float c = (far + near) / (far - near);
        float d = -2f * far * near / (far - near);
        return new Matrix4x4(
            f / MathF.Max(aspect, 1e-6f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, c, 1,
            0, 0, d, 0);
    }

    /// <summary>The viewport in window pixels for a window of <paramref name="screenSize"/>.</summary>
    public PixelRect GetPixelRect(Vector2 screenSize) => Viewport.ToPixels(screenSize.X, screenSize.Y);

    /// <summary>
    /// Projects a world point to window pixels (origin top-left, y down). False when the point is behind the
    /// camera or the viewport is empty; <paramref name="screen"/> is then undefined.
    /// </summary>
    public bool WorldToScreen(Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        PixelRect rect = GetPixelRect(screenSize);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), GetViewMatrix() * GetProjectionMatrix(rect.Width / MathF.Max(rect.Height, 1e-6f)));
        if (rect.IsEmpty || clip.W <= NearClip * 0.5f)
        {
            screen = default;
            return false;
        }

        float ndcX = clip.X / clip.W;
        float ndcY = clip.Y / clip.W;
        screen = new Vector2(rect.X + ((ndcX * 0.5f) + 0.5f) * rect.Width, rect.Y + (0.5f - (ndcY * 0.5f)) * rect.Height);
        return true;
    }

    /// <summary>How many pixels one metre spans at a point's distance (billboard sizing); 0 behind the camera.</summary>
    public float PixelsPerMetre(Vector3 world, Vector2 screenSize)
    {
        PixelRect rect = GetPixelRect(screenSize);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        float depth = Vector3.Dot(world - EyePosition, forward);
        if (depth <= NearClip * 0.5f || rect.IsEmpty)
        {
            return 0f;
        }

        float halfHeight = depth * MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        return rect.Height * 0.5f / halfHeight;
    }

    /// <summary>Where the ray through a window pixel meets the horizontal plane at <paramref name="floorY"/>.</summary>
    public bool ScreenToFloor(Vector2 screen, Vector2 screenSize, float floorY, out Vector3 world)
    {
        PixelRect rect = GetPixelRect(screenSize);
        world = default;
        if (rect.IsEmpty)
        {
            return false;
        }

        float ndcX = ((screen.X - rect.X) / rect.Width * 2f) - 1f;
        float ndcY = 1f - ((screen.Y - rect.Y) / rect.Height * 2f);
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = rect.Width / rect.Height;
        Quaternion rotation = Transform.Rotation;
        Vector3 direction = Vector3.Transform(new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f), rotation);
        Vector3 eye = EyePosition;
        if (MathF.Abs(direction.Y) < 1e-6f)
        {
            return false;
        }

        float t = (floorY - eye.Y) / direction.Y;
        if (t <= 0f)
        {
            return false;
        }

        world = eye + (direction * t);
        return true;
    }

    protected internal override void OnEnable() => RenderRegistry.For(Host).Cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(Host).Cameras.Remove(this);

    protected internal override void LateUpdate()
    {
        if (Target is null || Target.SceneObject.IsDestroyed)
        {
            _following = false;
            return;
        }

        if (!_following || Smoothing <= 0f)
        {
            Snap();
            return;
        }

        Vector3 desired = Target.Position + Offset;
        float t = 1f - MathF.Exp(-Smoothing * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, desired, t);
        Face();
    }

    private void Face()
    {
        Vector3 direction = LookOffset - Offset;
        if (direction.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        }
    }
}
