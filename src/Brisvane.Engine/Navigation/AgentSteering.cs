using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// One agent's step: the velocity its route asks for, blended with its neighbours' push, reached at the
/// agent's acceleration, slid past touching neighbours, then moved over the surface without entering a prop.
/// Local avoidance is deliberately simple: a soft push from neighbours that are close, and a hard correction of
/// overlaps shared by weight, so crowds spread instead of stacking.
/// </summary>
internal sealed class AgentSteering(AgentTable agents, RoutePlanner routes, CrowdNeighbours neighbours, NavSurface surface)
{
    // Share of an overlap undone over the frames one neighbour search serves.
    private const float CorrectionRate = 0.5f;

    /// <summary>Strength of the push from close neighbours, as a share of the agent's speed.</summary>
    public float SeparationWeight { get; set; } = 0.8f;

    public void Step(int i, float dt)
    {
        ref AgentMotion m = ref agents.Motion[i];
        if (!m.Has(AgentFlags.OnSurface))
        {
            m.Velocity = Vector2.Zero;
            m.Desired = Vector2.Zero;
            return;
        }

        Vector2 p = m.Position;
        Vector2 velocity = m.Velocity;
        Vector2 correction = neighbours.Correction[i];
        bool moving = m.IsMoving;
        if (!moving && velocity == Vector2.Zero && correction == Vector2.Zero)
        {
            // Standing still with nothing pushing it: the step would end where it starts (most of a crowd that has
            // reached its target and attacks).
            m.Desired = Vector2.Zero;
            return;
        }

        float speed = m.Speed;
        Vector2 desired = Vector2.Zero;
        if (moving)
        {
            desired = RouteVelocity(i, ref m, dt) + (neighbours.Separation[i] * (speed * SeparationWeight));
            float length2 = PlaneMath.LengthSquared(desired);
            if (length2 > speed * speed)
            {
                desired *= speed * MathF.ReciprocalSqrtEstimate(length2);
            }
        }

        m.Desired = desired;

        // Toward the wanted velocity by at most the acceleration.
        Vector2 change = desired - velocity;
        float maxChange = m.Acceleration * dt;
        float change2 = PlaneMath.LengthSquared(change);
        velocity = change2 <= maxChange * maxChange ? desired : velocity + (change * (maxChange / MathF.Sqrt(change2)));

        // Pressing into a touching neighbour only squeezes the crowd: slide past it instead, giving way
        // fully to one that stands still and halfway to one that walks too.
        ReadOnlySpan<Contact> touching = new(neighbours.Contacts, i * CrowdNeighbours.MaxContacts, neighbours.ContactCount[i]);
        foreach (ref readonly Contact contact in touching)
        {
            var normal = new Vector2(contact.NormalX, contact.NormalY);
            float into = -PlaneMath.Dot(velocity, normal);
            if (into > 0)
            {
                velocity += normal * (into * contact.Give);
            }
        }

        Vector2 wanted = p + (velocity * dt) + (correction * (CorrectionRate / CrowdNeighbours.SearchInterval));
        Vector2 result = wanted;
        if (!surface.IsEmpty && wanted != p)
        {
            // The whole stride is clear when a disc of the radius plus the stride around its end is. That disc is
            // first tried inside the one last proven clear (on open ground it nearly always is), then against the
            // clearance map, and only near a prop is the move walked in steps.
            float need = m.Radius + PlaneMath.Length(wanted - p);
            float room = m.ClearRadius - need;
            if (room < 0 || PlaneMath.LengthSquared(wanted - m.ClearFrom) > room * room)
            {
                float clearance = surface.ClearanceAt(wanted);
                if (clearance >= need)
                {
                    m.ClearFrom = wanted;
                    m.ClearRadius = clearance;
                }
                else
                {
                    result = MoveOnSurface(p, wanted, m.Radius);
                }
            }
        }

        Vector2 blocked = result - wanted;
        if (PlaneMath.LengthSquared(blocked) > 1e-10f)
        {
            // Slide: drop the part of the velocity that pushes into the wall.
            Vector2 wallNormal = Vector2.Normalize(blocked);
            float into = PlaneMath.Dot(velocity, wallNormal);
            if (into < 0)
            {
                velocity -= wallNormal * into;
            }
        }

        m.Velocity = velocity;
        m.Position = result;
    }

    /// <summary>The velocity the route asks for: toward its target at full speed, braking to stop at the stopping distance.</summary>
    private Vector2 RouteVelocity(int i, ref AgentMotion m, float dt)
    {
        routes.Target(i, dt, out Vector2 target, out float remaining);
        Vector2 to = target - m.Position;
        float distance2 = PlaneMath.LengthSquared(to);
        float stop = m.StoppingDistance + NavAgent.ArriveSlack;
        if (remaining <= stop || distance2 <= 1e-10f)
        {
            return Vector2.Zero;
        }

        float speed = m.Speed;
        float brake = 2 * m.Acceleration * (remaining - stop);
        if (m.Has(AgentFlags.AutoBraking) && brake < speed * speed)
        {
            // Slow down so the acceleration can stop the agent right at the stopping distance.
            speed = MathF.Sqrt(brake);
        }

        return to * (speed * MathF.ReciprocalSqrtEstimate(distance2));
    }

    /// <summary>
    /// Moves in steps short enough that no prop can be skipped over, never ending inside one.
    /// </summary>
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
            p = surface.Resolve(p + (delta / steps), radius, out clear);
        }

        if (!clear && !surface.IsClearAt(p, radius))
        {
            // Wedged between props set closer than the agent is wide: stay where it was.
            return from;
        }

        return p;
    }
}
