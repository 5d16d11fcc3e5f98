using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// The agents' side of their transforms: each is read once at the start of the step (taking up anything someone
/// else did to it: a spawn, a dash, a drag) and written once at its end, position and facing in one change.
/// </summary>
internal sealed class AgentPoses(AgentTable agents, NavSurface surface)
{
    // Below this speed an agent keeps its facing, so a crowd pressed still does not spin on the spot.
    private const float MinTurnSpeed = 0.1f;

    /// <summary>How far an agent placed off the surface is moved onto it; farther and it stays put, off the surface.</summary>
    public float PlacementReach { get; set; } = 5f;

    public void Read(int i)
    {
        ref AgentPose pose = ref agents.Pose[i];
        Transform t = pose.Transform;
        bool root = t.Parent is null;
        if (root && t.Version == pose.SeenVersion)
        {
            return;
        }

        Vector3 now = root ? t.LocalPosition : t.Position;
        if (now != pose.LastWritten)
        {
            Place(i, now, write: false);
        }

        Quaternion rotation = root ? t.LocalRotation : t.Rotation;
        if (rotation != pose.LastRotation)
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var flat = new Vector2(forward.X, forward.Z);
            pose.Facing = PlaneMath.LengthSquared(flat) > 1e-8f ? Vector2.Normalize(flat) : new Vector2(0, 1);
            pose.LastRotation = rotation;
        }

        pose.SeenVersion = t.Version;
    }

    /// <summary>Puts an agent at (or next to) a position, standing still; false when no walkable point is near.</summary>
    public bool Place(int i, Vector3 position, bool write)
    {
        ref AgentMotion m = ref agents.Motion[i];
        bool placed = TryPlace(position, m.Radius, 0, out Vector3 at);
        m.Set(AgentFlags.OnSurface, placed);
        m.Position = new Vector2(at.X, at.Z);
        m.Velocity = Vector2.Zero;
        m.Desired = Vector2.Zero;
        agents.Route[i].NeedsPlan = true;
        ref AgentPose pose = ref agents.Pose[i];
        pose.LastWritten = position;
        if (write)
        {
            WritePosition(ref pose, m.Position);
        }

        return placed;
    }

    /// <summary>Where an agent of <paramref name="radius"/> is placed for <paramref name="position"/>; false when no walkable point is near.</summary>
    public bool TryPlace(Vector3 position, float radius, float baseOffset, out Vector3 placed)
    {
        placed = position;
        if (surface.IsEmpty)
        {
            return true;
        }

        bool ok = surface.TryPlace(new Vector2(position.X, position.Z), radius, PlacementReach, out Vector2 p);
        placed = new Vector3(p.X, surface.Height + baseOffset, p.Y);
        return ok;
    }

    /// <summary>Writes the agent's new position and facing to its transform, in one change when both moved.</summary>
    public void Write(int i, float dt)
    {
        ref AgentPose pose = ref agents.Pose[i];
        ref AgentMotion m = ref agents.Motion[i];
        bool turned = Turn(ref m, ref pose, dt, out Quaternion rotation);
        Vector3 world = FloorPoint(ref pose, m.Position);
        bool moved = world != pose.LastWritten;
        Transform t = pose.Transform;
        if (t.Parent is null)
        {
            if (moved && turned)
            {
                t.SetLocalPose(world, rotation);
            }
            else if (moved)
            {
                t.LocalPosition = world;
            }
            else if (turned)
            {
                t.LocalRotation = rotation;
            }

            if (moved)
            {
                pose.LastWritten = world;
            }

            if (turned)
            {
                pose.LastRotation = rotation;
            }

            pose.SeenVersion = t.Version;
            return;
        }

        // Under a parent the world pose goes through its matrix: keep what reads back, so the next read matches.
        if (moved)
        {
            t.Position = world;
            pose.LastWritten = t.Position;
        }

        if (turned)
        {
            t.Rotation = rotation;
            pose.LastRotation = t.Rotation;
        }
    }

    /// <summary>Turns the facing toward the velocity at the angular speed; false when the facing stays as it is.</summary>
    private static bool Turn(ref AgentMotion m, ref AgentPose pose, float dt, out Quaternion rotation)
    {
        rotation = default;
        Vector2 v = m.Velocity;
        float speed2 = PlaneMath.LengthSquared(v);
        if ((m.Flags & (AgentFlags.UpdateRotation | AgentFlags.IsStopped)) != AgentFlags.UpdateRotation || speed2 < MinTurnSpeed * MinTurnSpeed)
        {
            return false;
        }

        // Facing is kept as the unit vector (sin yaw, cos yaw) and turned as one, so no angle is ever taken.
        Vector2 wanted = v * MathF.ReciprocalSqrtEstimate(speed2);
        Vector2 f = pose.Facing;
        float cos = PlaneMath.Dot(f, wanted);
        if (cos > 0.99999f)
        {
            return false;
        }

        float turn = pose.AngularSpeed * MathUtil.Deg2Rad * dt;
        (float stepSin, float stepCos) = MathF.SinCos(turn);
        if (turn >= MathF.PI || cos >= stepCos)
        {
            f = wanted;
        }
        else
        {
            // Positive when the wanted direction lies at a larger yaw.
            float side = (wanted.X * f.Y) - (wanted.Y * f.X);
            float s = side >= 0 ? stepSin : -stepSin;
            f = new Vector2((f.X * stepCos) + (f.Y * s), (f.Y * stepCos) - (f.X * s));
        }

        float norm = PlaneMath.LengthSquared(f);
        if (norm > 0)
        {
            f *= 1f / MathF.Sqrt(norm);
        }

        pose.Facing = f;

        // The half-angle turn from (sin yaw, cos yaw): the vector (sin, 1 + cos) points at half the yaw.
        float half = MathF.Sqrt((f.X * f.X) + ((1 + f.Y) * (1 + f.Y)));
        rotation = half > 1e-6f ? new Quaternion(0, f.X / half, 0, (1 + f.Y) / half) : new Quaternion(0, 1, 0, 0);
        return true;
    }

    private Vector3 FloorPoint(ref AgentPose pose, Vector2 p)
    {
        float y = !surface.IsEmpty ? surface.Height + pose.BaseOffset : float.IsNaN(pose.LastWritten.Y) ? 0 : pose.LastWritten.Y;
        return new Vector3(p.X, y, p.Y);
    }

    private void WritePosition(ref AgentPose pose, Vector2 p)
    {
        Vector3 world = FloorPoint(ref pose, p);
        if (world == pose.LastWritten)
        {
            return;
        }

        Transform t = pose.Transform;
        if (t.Parent is null)
        {
            t.LocalPosition = world;
            pose.LastWritten = world;
            pose.SeenVersion = t.Version;
        }
        else
        {
            t.Position = world;
            pose.LastWritten = t.Position;
        }
    }
}
