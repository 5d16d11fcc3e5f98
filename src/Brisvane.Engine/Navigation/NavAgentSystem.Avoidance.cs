using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>Local avoidance: finding the agents close to each other and how hard they push apart.</summary>
public sealed partial class NavAgentSystem
{
    /// <summary>
    /// Every pair of agents closer than their radii plus the padding, each pair once: a soft push apart that grows as
    /// they close in, a hard correction of any overlap shared by weight, and the touching ones remembered.
    /// </summary>
    private void FindNeighbours(int n)
    {
        Array.Clear(_separation, 0, n);
        Array.Clear(_correction, 0, n);
        Array.Clear(_contactCount, 0, n);
        Vector2[] positions = _pos;
        float[] radii = _radius;
        float pad = AvoidancePadding;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = positions[i];
            float r = radii[i];
            float reach = r + _maxRadius + pad;
            int x0 = _grid.CellOf(p.X - reach);
            int x1 = _grid.CellOf(p.X + reach);
            int z0 = _grid.CellOf(p.Y - reach);
            int z1 = _grid.CellOf(p.Y + reach);
            Vector2 separation = Vector2.Zero;
            Vector2 correction = Vector2.Zero;
            for (int z = z0; z <= z1; z++)
            {
                _grid.Row(z, x0, x1, out ReadOnlySpan<int> first, out ReadOnlySpan<int> second);
                Pairs(i, p, r, first, ref separation, ref correction);
                if (!second.IsEmpty)
                {
                    Pairs(i, p, r, second, ref separation, ref correction);
                }
            }

            _separation[i] += separation;
            _correction[i] += correction;
        }
    }

    private void Pairs(int i, Vector2 p, float r, ReadOnlySpan<int> candidates, ref Vector2 separationI, ref Vector2 correctionI)
    {
        Vector2[] positions = _pos;
        float[] radii = _radius;
        float pad = AvoidancePadding;
        for (int k = 0; k < candidates.Length; k++)
        {
            // Buckets list agents in index order, so this skip is well predicted.
            int j = candidates[k];
            if (j <= i)
            {
                continue;
            }

            Vector2 delta = p - positions[j];
            float contact = r + radii[j];
            float near = contact + pad;
            float d2 = delta.LengthSquared();
            if (d2 >= near * near)
            {
                continue;
            }

            float inverse = d2 > 1e-8f ? MathF.ReciprocalSqrtEstimate(d2) : 0f;
            float d = d2 * inverse;
            Vector2 normal = d2 > 1e-8f ? delta * inverse : Apart(i, j);
            Vector2 push = normal * (1f - (d * MathF.ReciprocalEstimate(near)));
            separationI += push;
            _separation[j] -= push;
            if (d < contact + (pad * 0.5f))
            {
                float wi = _weight[i];
                float wj = _weight[j];
                float shareI = wj / (wi + wj);
                float shareJ = 1f - shareI;
                if (d < contact)
                {
                    float overlap = contact - d;
                    correctionI += normal * (overlap * shareI);
                    _correction[j] -= normal * (overlap * shareJ);
                }

                AddContact(i, normal, shareI);
                AddContact(j, -normal, shareJ);
            }
        }
    }

    private void AddContact(int agent, Vector2 normal, float share)
    {
        int count = _contactCount[agent];
        if (count < MaxContacts)
        {
            int slot = (agent * MaxContacts) + count;
            _contactNormals[slot] = normal;
            _contactShares[slot] = share;
            _contactCount[agent] = count + 1;
        }
    }

    /// <summary>A fixed direction to part two agents standing on the same point (opposite for each).</summary>
    private static Vector2 Apart(int i, int j)
    {
        int lo = Math.Min(i, j);
        int hi = Math.Max(i, j);
        uint h = (uint)((lo * 73856093) ^ (hi * 19349663));
        float angle = (h & 1023) * (2 * MathF.PI / 1024f);
        var n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return i == lo ? n : -n;
    }
}
