using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Navigation;

/// <summary>Local avoidance: finding the agents close to each other and how hard they push apart.</summary>
public sealed partial class NavAgentSystem
{
    /// <summary>
    /// Every pair of agents closer than their radii plus the padding, each pair once: a soft push apart that grows as
    /// they close in, a hard correction of any overlap shared by weight, and the touching ones remembered.
    /// The few agents much wider than the rest (a boss, the fat ones) would widen every cell of the grid, so they
    /// stay out of it and look up their neighbours in it instead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindNeighbours(int n)
    {
        Array.Clear(_separation, 0, n);
        Array.Clear(_correction, 0, n);
        Array.Clear(_contactCount, 0, n);
        float mean = 0;
        for (int i = 0; i < n; i++)
        {
            mean += _radius[i];
        }

        float wide = 1.3f * mean / n;
        int large = 0;
        for (int i = 0; i < n; i++)
        {
            if (_radius[i] > wide)
            {
                large++;
            }
        }

        if (large > n / 4)
        {
            wide = float.MaxValue;
        }

        int small = 0;
        large = 0;
        float maxSmall = 0;
        float maxLarge = 0;
        for (int i = 0; i < n; i++)
        {
            float r = _radius[i];
            if (r > wide)
            {
                _largeAgents[large] = i;
                _largePositions[large] = _pos[i];
                _largeRadii[large] = r;
                maxLarge = MathF.Max(maxLarge, r);
                large++;
                continue;
            }

            _smallAgents[small] = i;
            _smallPositions[small] = _pos[i];
            _smallRadii[small] = r;
            maxSmall = MathF.Max(maxSmall, r);
            small++;
        }

        CrowdGrid crowd = _crowd;
        crowd.Build(new ReadOnlySpan<Vector2>(_smallPositions, 0, small), new ReadOnlySpan<float>(_smallRadii, 0, small), (2 * maxSmall) + AvoidancePadding);
        PairsWithin(crowd, _smallAgents, small);
        if (large == 0)
        {
            return;
        }

        // The wide ones among themselves, on a grid of their own size.
        CrowdGrid wideCrowd = _wideCrowd;
        wideCrowd.Build(new ReadOnlySpan<Vector2>(_largePositions, 0, large), new ReadOnlySpan<float>(_largeRadii, 0, large), (2 * maxLarge) + AvoidancePadding);
        PairsWithin(wideCrowd, _largeAgents, large);
        if (small == 0)
        {
            return;
        }

        // Each wide one against the others, looked up in their grid.
        int width = crowd.Width;
        for (int l = 0; l < large; l++)
        {
            int i = _largeAgents[l];
            Vector2 p = _largePositions[l];
            float r = _largeRadii[l];
            Vector2 separation = Vector2.Zero;
            Vector2 correction = Vector2.Zero;
            float reach = r + maxSmall + AvoidancePadding;
            crowd.CellRange(p - new Vector2(reach), p + new Vector2(reach), out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                Pairs(crowd, _smallAgents, i, p, r, crowd.CellStart((z * width) + x0), crowd.CellEnd((z * width) + x1), ref separation, ref correction);
            }

            _separation[i] += separation;
            _correction[i] += correction;
        }
    }

    /// <summary>Every pair among the agents of one grid (<paramref name="agents"/> maps its items to agents).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PairsWithin(CrowdGrid crowd, int[] agents, int count)
    {
        int width = crowd.Width;
        int height = crowd.Height;
        int[] cells = crowd.SortedCells;
        int[] order = crowd.Order;
        for (int a = 0; a < count; a++)
        {
            int cell = cells[a];
            int cz = cell / width;
            int cx = cell - (cz * width);
            int i = agents[order[a]];
            Vector2 p = crowd.SortedPositions[a];
            float r = crowd.SortedRadii[a];
            Vector2 separation = Vector2.Zero;
            Vector2 correction = Vector2.Zero;

            // The rest of this cell and all of the next one in the row: one run.
            Pairs(crowd, agents, i, p, r, a + 1, crowd.CellEnd(cx + 1 < width ? cell + 1 : cell), ref separation, ref correction);

            // The three cells of the row above: another run.
            if (cz + 1 < height)
            {
                int rowAbove = (cz + 1) * width;
                Pairs(crowd, agents, i, p, r, crowd.CellStart(rowAbove + Math.Max(cx - 1, 0)), crowd.CellEnd(rowAbove + Math.Min(cx + 1, width - 1)), ref separation, ref correction);
            }

            _separation[i] += separation;
            _correction[i] += correction;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Pairs(CrowdGrid crowd, int[] agents, int i, Vector2 p, float r, int from, int to, ref Vector2 separationI, ref Vector2 correctionI)
    {
        Vector2[] sorted = crowd.SortedPositions;
        float[] radii = crowd.SortedRadii;
        int[] order = crowd.Order;
        float pad = AvoidancePadding;
        for (int b = from; b < to; b++)
        {
            Vector2 q = sorted[b];
            float near = r + radii[b] + pad;
            if (Vector2.DistanceSquared(p, q) < near * near)
            {
                Pair(i, p, r, agents[order[b]], q, radii[b], ref separationI, ref correctionI);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Pair(int i, Vector2 p, float r, int j, Vector2 q, float rj, ref Vector2 separationI, ref Vector2 correctionI)
    {
        float pad = AvoidancePadding;
        Vector2 delta = p - q;
        float contact = r + rj;
        float near = contact + pad;
        float d2 = delta.LengthSquared();
        if (d2 >= near * near)
        {
            return;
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
