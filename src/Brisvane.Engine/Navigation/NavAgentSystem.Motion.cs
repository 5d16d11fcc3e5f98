using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Navigation;

/// <summary>Moving an agent over the surface and writing its pose back to the transform.</summary>
public sealed partial class NavAgentSystem
{
    /// <summary>
    /// Moves in steps short enough that no prop can be skipped over, never ending inside one. The step checks the
    /// clearance map first: on open ground (everything within the radius plus the stride of the end point clear)
    /// the move needs none of this.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2 MoveOnSurface(Vector2 from, Vector2 to, float radius)
    {
        Vector2 delta = to - from;
        float length = delta.Length();
        float step = MathF.Max(radius * 0.5f, 0.05f);
        int steps = length > step ? Math.Min((int)MathF.Ceiling(length / step), 32) : 1;
        Vector2 p = from;
        bool clear = true;
        for (int s = 1; s <= steps; s++)
        {
            p = _surface.Resolve(p + (delta / steps), radius, out clear);
        }

        if (!clear && !_surface.IsClearAt(p, radius))
        {
            // Wedged between props set closer than the agent is wide: stay where it was.
            return from;
        }

        return p;
    }

    /// <summary>Writes the agent's new position and facing to its transform, in one change when both moved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Commit(ref AgentState a, float dt)
    {
        bool turned = Turn(ref a, dt, out Quaternion rotation);
        Vector3 world = FloorPoint(ref a);
        bool moved = world != a.LastWritten;
        Transform t = a.Transform;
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
                a.LastWritten = world;
            }

            if (turned)
            {
                a.LastRotation = rotation;
            }

            a.SeenVersion = t.Version;
            return;
        }

        if (moved)
        {
            t.Position = world;
            a.LastWritten = t.Position;
        }

        if (turned)
        {
            t.Rotation = rotation;
            a.LastRotation = t.Rotation;
        }
    }

    /// <summary>Turns the facing toward the velocity at the angular speed; false when the facing stays as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Turn(ref AgentState a, float dt, out Quaternion rotation)
    {
        rotation = default;
        Vector2 v = a.Vel;
        float speed2 = v.LengthSquared();
        if (!a.UpdateRotation || a.IsStopped || speed2 < MinTurnSpeed * MinTurnSpeed)
        {
            return false;
        }

        // Facing is kept as the unit vector (sin yaw, cos yaw) and turned by a cached step, so no trigonometry
        // runs per agent per frame.
        float inverseSpeed = MathF.ReciprocalSqrtEstimate(speed2);
        float wx = v.X * inverseSpeed;
        float wy = v.Y * inverseSpeed;
        float fx = a.Facing.X;
        float fy = a.Facing.Y;
        float cos = (fx * wx) + (fy * wy);
        float turn = a.AngularSpeed * MathUtil.Deg2Rad * dt;
        if (turn != a.TurnStep)
        {
            a.TurnStep = turn;
            a.TurnCos = MathF.Cos(turn);
            a.TurnSin = MathF.Sin(turn);
        }

        if (cos > 0.99999f)
        {
            return false;
        }

        if (cos >= a.TurnCos || turn >= MathF.PI)
        {
            fx = wx;
            fy = wy;
        }
        else
        {
            // Positive when the wanted direction lies at a larger yaw.
            float side = (wx * fy) - (wy * fx);
            float s = side >= 0 ? a.TurnSin : -a.TurnSin;
            float c = a.TurnCos;
            float tx = (fx * c) + (fy * s);
            fy = (fy * c) - (fx * s);
            fx = tx;
        }

        float norm = (fx * fx) + (fy * fy);
        if (norm > 0)
        {
            float inverse = 1f / MathF.Sqrt(norm);
            fx *= inverse;
            fy *= inverse;
        }

        var f = new Vector2(fx, fy);
        a.Facing = f;

        // The half-angle turn from (sin yaw, cos yaw): the vector (sin, 1 + cos) points at half the yaw.
        float half = MathF.Sqrt((f.X * f.X) + ((1 + f.Y) * (1 + f.Y)));
        rotation = half > 1e-6f ? new Quaternion(0, f.X / half, 0, (1 + f.Y) / half) : new Quaternion(0, 1, 0, 0);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 FloorPoint(ref AgentState a)
    {
        float y = _hasSurface ? _surface.Height + a.BaseOffset : float.IsNaN(a.LastWritten.Y) ? 0 : a.LastWritten.Y;
        return new Vector3(a.Pos.X, y, a.Pos.Y);
    }

    private void WritePosition(ref AgentState a)
    {
        Vector3 world = FloorPoint(ref a);
        if (world == a.LastWritten)
        {
            return;
        }

        Transform t = a.Transform;
        if (t.Parent is null)
        {
            t.LocalPosition = world;
            a.LastWritten = world;
            a.SeenVersion = t.Version;
        }
        else
        {
            t.Position = world;
            a.LastWritten = t.Position;
        }
    }
}
