using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Navigation;

/// <summary>A touching neighbour: the unit normal pointing away from it, and how much of a push into it is given up.</summary>
internal readonly struct Contact(float normalX, float normalY, float give)
{
    public readonly float NormalX = normalX;
    public readonly float NormalY = normalY;
    public readonly float Give = give;
}

/// <summary>
/// One neighbour search over a crowd: every pair of agents closer than their radii plus the padding, each pair once:
/// a soft push apart that grows as they close in, a hard correction of any overlap shared by weight, and the
/// touching ones remembered. A pure function of what was loaded: it owns its inputs, outputs and scratch, so it can
/// run on another thread while the game goes on, and gives the same answer wherever it runs.
/// The few agents much wider than the rest (a boss, the fat ones) would widen every cell of the grid, so they stay
/// out of it and look up their neighbours in it instead.
/// </summary>
internal sealed class CrowdNeighbours
{
    public const int MaxContacts = 8;

    private float _pad;

    public int Count { get; private set; }

    // Inputs, by agent slot at load time.
    public Vector2[] Positions { get; private set; } = new Vector2[64];

    public float[] Radii { get; private set; } = new float[64];

    public float[] Weights { get; private set; } = new float[64];

    // Outputs, by the same slots. Swapped with the agent system's arrays when adopted as they are.
    public Vector2[] Separation = new Vector2[64];
    public Vector2[] Correction = new Vector2[64];
    public int[] ContactCount = new int[64];
    public Contact[] Contacts = new Contact[64 * MaxContacts];

    /// <summary>
    /// Makes room for <paramref name="n"/> agents (answers for <paramref name="capacity"/>, so the answer can be read
    /// in place while more agents join) and sets the count; the caller then fills the inputs.
    /// </summary>
    public void Prepare(int n, float padding, int capacity)
    {
        Count = n;
        _pad = padding;
        Reserve(Math.Max(n, capacity));
    }

    /// <summary>Room for <paramref name="capacity"/> agents in every array, so a search never grows them while it runs.</summary>
    public void Reserve(int capacity)
    {
        EnsureOutputs(capacity);
        if (Positions.Length >= capacity)
        {
            return;
        }

        int size = Math.Max(capacity, Positions.Length * 2);
        Positions = new Vector2[size];
        Radii = new float[size];
        Weights = new float[size];
    }

    /// <summary>Loads the inputs another search was loaded with (it may be running: its inputs are only read).</summary>
    public void LoadFrom(CrowdNeighbours other, int capacity)
    {
        int n = other.Count;
        Prepare(n, other._pad, capacity);
        Array.Copy(other.Positions, Positions, n);
        Array.Copy(other.Radii, Radii, n);
        Array.Copy(other.Weights, Weights, n);
    }

    /// <summary>Room for the answers of <paramref name="size"/> agents; what is there is kept.</summary>
    public void EnsureOutputs(int size)
    {
        if (Separation.Length < size)
        {
            Array.Resize(ref Separation, size);
            Array.Resize(ref Correction, size);
            Array.Resize(ref ContactCount, size);
        }

        if (Contacts.Length < size * MaxContacts)
        {
            Array.Resize(ref Contacts, size * MaxContacts);
        }
    }

    /// <summary>
    /// Runs the search with the working space of the thread it runs on (each thread keeps its own, so it stays in
    /// that thread's cache).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(NeighbourScratch scratch)
    {
        int n = Count;
        scratch.Reserve(n);
        int[] smallAgents = scratch.SmallAgents;
        int[] largeAgents = scratch.LargeAgents;
        Vector2[] smallPositions = scratch.SmallPositions;
        float[] smallRadii = scratch.SmallRadii;
        Vector2[] largePositions = scratch.LargePositions;
        float[] largeRadii = scratch.LargeRadii;
        EnsureOutputs(n);
        Array.Clear(Separation, 0, n);
        Array.Clear(Correction, 0, n);
        Array.Clear(ContactCount, 0, n);
        if (n == 0)
        {
            return;
        }

        float[] radius = Radii;
        Vector2[] pos = Positions;
        float mean = 0;
        for (int i = 0; i < n; i++)
        {
            mean += radius[i];
        }

        float wide = 1.3f * mean / n;
        int large = 0;
        for (int i = 0; i < n; i++)
        {
            if (radius[i] > wide)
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
            float r = radius[i];
            if (r > wide)
            {
                largeAgents[large] = i;
                largePositions[large] = pos[i];
                largeRadii[large] = r;
                maxLarge = MathF.Max(maxLarge, r);
                large++;
                continue;
            }

            smallAgents[small] = i;
            smallPositions[small] = pos[i];
            smallRadii[small] = r;
            maxSmall = MathF.Max(maxSmall, r);
            small++;
        }

        CrowdGrid crowd = scratch.Crowd;
        crowd.Build(new ReadOnlySpan<Vector2>(smallPositions, 0, small), new ReadOnlySpan<float>(smallRadii, 0, small), (2 * maxSmall) + _pad);
        PairsWithin(crowd, smallAgents, small);
        if (large == 0)
        {
            return;
        }

        // The wide ones among themselves, on a grid of their own size.
        CrowdGrid wideCrowd = scratch.WideCrowd;
        wideCrowd.Build(new ReadOnlySpan<Vector2>(largePositions, 0, large), new ReadOnlySpan<float>(largeRadii, 0, large), (2 * maxLarge) + _pad);
        PairsWithin(wideCrowd, largeAgents, large);
        if (small == 0)
        {
            return;
        }

        // Each wide one against the others, looked up in their grid.
        int width = crowd.Width;
        for (int l = 0; l < large; l++)
        {
            int i = largeAgents[l];
            Vector2 p = largePositions[l];
            float r = largeRadii[l];
            Vector2 separation = Vector2.Zero;
            Vector2 correction = Vector2.Zero;
            float reach = r + maxSmall + _pad;
            crowd.CellRange(p - new Vector2(reach), p + new Vector2(reach), out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                Pairs(crowd, smallAgents, i, p, r, crowd.CellStart((z * width) + x0), crowd.CellEnd((z * width) + x1), ref separation, ref correction);
            }

            Separation[i] += separation;
            Correction[i] += correction;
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

            Separation[i] += separation;
            Correction[i] += correction;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private void Pairs(CrowdGrid crowd, int[] agents, int i, Vector2 p, float r, int from, int to, ref Vector2 separationI, ref Vector2 correctionI)
    {
        Vector2[] sorted = crowd.SortedPositions;
        float[] radii = crowd.SortedRadii;
        int[] order = crowd.Order;
        float reach = r + _pad;
        if ((uint)to > (uint)sorted.Length || (uint)to > (uint)radii.Length || from < 0)
        {
            return;
        }

        // Scalar distances: most candidates are rejected here, and two multiplies beat a packed dot product.
        for (int b = from; b < to; b++)
        {
            Vector2 q = sorted[b];
            float rb = radii[b];
            float near = reach + rb;
            float dx = p.X - q.X;
            float dy = p.Y - q.Y;
            if ((dx * dx) + (dy * dy) < near * near)
            {
                Pair(i, p, r, agents[order[b]], q, rb, ref separationI, ref correctionI);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Pair(int i, Vector2 p, float r, int j, Vector2 q, float rj, ref Vector2 separationI, ref Vector2 correctionI)
    {
        float pad = _pad;
        Vector2 delta = p - q;
        float contact = r + rj;
        float near = contact + pad;
        float d2 = (delta.X * delta.X) + (delta.Y * delta.Y);
        if (d2 >= near * near)
        {
            return;
        }

        float inverse = d2 > 1e-8f ? MathF.ReciprocalSqrtEstimate(d2) : 0f;
        float d = d2 * inverse;
        Vector2 normal = d2 > 1e-8f ? delta * inverse : Apart(i, j);
        Vector2 push = normal * (1f - (d * MathF.ReciprocalEstimate(near)));
        separationI += push;
        Separation[j] -= push;
        if (d < contact + (pad * 0.5f))
        {
            float wi = Weights[i];
            float wj = Weights[j];
            float shareI = wj / (wi + wj);
            float shareJ = 1f - shareI;
            if (d < contact)
            {
                float overlap = contact - d;
                correctionI += normal * (overlap * shareI);
                Correction[j] -= normal * (overlap * shareJ);
            }

            AddContact(i, normal, shareI);
            AddContact(j, -normal, shareJ);
        }
    }

    private void AddContact(int agent, Vector2 normal, float share)
    {
        int count = ContactCount[agent];
        if (count < MaxContacts)
        {
            // Stored as the share of the push into it that is given up: all of it for one standing still.
            Contacts[(agent * MaxContacts) + count] = new Contact(normal.X, normal.Y, MathF.Min(1f, 2f * share));
            ContactCount[agent] = count + 1;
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

/// <summary>The working space of neighbour searches on one thread: the crowd grids and the split by width.</summary>
internal sealed class NeighbourScratch
{
    public readonly CrowdGrid Crowd = new();
    public readonly CrowdGrid WideCrowd = new();
    public int[] SmallAgents = [];
    public int[] LargeAgents = [];
    public Vector2[] SmallPositions = [];
    public float[] SmallRadii = [];
    public Vector2[] LargePositions = [];
    public float[] LargeRadii = [];

    /// <summary>Room for <paramref name="capacity"/> agents however they spread; grows only when the crowd does.</summary>
    public void Reserve(int capacity)
    {
        if (SmallAgents.Length >= capacity)
        {
            return;
        }

        int size = Math.Max(capacity, SmallAgents.Length * 2);
        Crowd.Reserve(size);
        WideCrowd.Reserve(size);
        SmallAgents = new int[size];
        LargeAgents = new int[size];
        SmallPositions = new Vector2[size];
        SmallRadii = new float[size];
        LargePositions = new Vector2[size];
        LargeRadii = new float[size];
    }
}
