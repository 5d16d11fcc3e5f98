using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>A touching neighbour: the unit normal pointing away from it, and how much of a push into it is given up.</summary>
internal readonly struct Contact(float normalX, float normalY, float give)
{
    public readonly float NormalX = normalX;
    public readonly float NormalY = normalY;
    public readonly float Give = give;
}

/// <summary>
/// The neighbour search over a crowd, on the poses the agents start the frame with: every pair of agents closer
/// than their radii plus the padding, each pair once, gives a soft push apart that grows as they close in, a hard
/// correction of any overlap shared by weight (an agent that stands still gives way less), and, for the touching
/// ones, a contact the steering slides along.
/// Neighbours move a few centimetres a frame, so the search runs every other frame and its answer serves both; the
/// answer is kept by agent slot, so it follows an agent whose slot changes, and a newcomer starts with none.
/// The few agents much wider than the rest (a boss, the fat ones) would widen every cell of the grid, so they stay
/// out of it and look up their neighbours in it instead.
/// </summary>
internal sealed class CrowdNeighbours
{
    public const int MaxContacts = 8;

    /// <summary>Frames each search serves.</summary>
    public const int SearchInterval = 2;

    // How much harder a standing agent is to push than a walking one.
    private const float StandingWeight = 4f;

    // An agent this much wider than the crowd's mean is searched as a wide one.
    private const float WideFactor = 1.3f;

    private readonly CrowdGrid _narrow = new();
    private readonly CrowdGrid _wide = new();
    private float[] _weight = [];
    private float _pad;
    private int _sinceSearch = SearchInterval;

    // The answer, by agent slot.
    public Vector2[] Separation = [];
    public Vector2[] Correction = [];
    public int[] ContactCount = [];
    public Contact[] Contacts = [];

    /// <summary>Searches when the last answer has served its frames.</summary>
    public void Update(AgentTable agents, float padding)
    {
        if (++_sinceSearch >= SearchInterval)
        {
            _sinceSearch = 0;
            Search(agents, padding);
        }
    }

    /// <summary>Room in the answer for every slot of the table, keeping what is there.</summary>
    public void Reserve(int capacity)
    {
        if (_weight.Length >= capacity)
        {
            return;
        }

        _weight = new float[capacity];
        Array.Resize(ref Separation, capacity);
        Array.Resize(ref Correction, capacity);
        Array.Resize(ref ContactCount, capacity);
        Array.Resize(ref Contacts, capacity * MaxContacts);
        _narrow.Reserve(capacity);
        _wide.Reserve(capacity);
    }

    /// <summary>The agent in slot <paramref name="from"/> moved to <paramref name="to"/>: its answer goes with it.</summary>
    public void Move(int from, int to)
    {
        Separation[to] = Separation[from];
        Correction[to] = Correction[from];
        int contacts = ContactCount[from];
        ContactCount[to] = contacts;
        Array.Copy(Contacts, from * MaxContacts, Contacts, to * MaxContacts, contacts);
    }

    /// <summary>A newcomer in <paramref name="slot"/> has no neighbours until the next search.</summary>
    public void Clear(int slot)
    {
        Separation[slot] = Vector2.Zero;
        Correction[slot] = Vector2.Zero;
        ContactCount[slot] = 0;
    }

    private void Search(AgentTable agents, float padding)
    {
        int n = agents.Count;
        _pad = padding;
        Array.Clear(Separation, 0, n);
        Array.Clear(Correction, 0, n);
        Array.Clear(ContactCount, 0, n);
        if (n == 0)
        {
            return;
        }

        AgentMotion[] motion = agents.Motion;
        float mean = 0;
        for (int i = 0; i < n; i++)
        {
            mean += motion[i].Radius;
            _weight[i] = motion[i].IsMoving ? 1f : StandingWeight;
        }

        float wide = WideFactor * mean / n;
        int wideCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (motion[i].Radius > wide)
            {
                wideCount++;
            }
        }

        if (wideCount > n / 4)
        {
            // Not a few wide ones but a mixed crowd: one grid for all.
            wide = float.MaxValue;
        }

        _narrow.Clear();
        _wide.Clear();
        for (int i = 0; i < n; i++)
        {
            ref AgentMotion m = ref motion[i];
            (m.Radius > wide ? _wide : _narrow).Add(i, m.Position, m.Radius);
        }

        _narrow.Build(_pad);
        PairsWithin(_narrow);
        if (_wide.Count == 0)
        {
            return;
        }

        // The wide ones among themselves, on a grid of their own size.
        _wide.Build(_pad);
        PairsWithin(_wide);
        if (_narrow.Count == 0)
        {
            return;
        }

        // Each wide one against the others, looked up in their grid.
        int width = _narrow.Width;
        for (int l = 0; l < _wide.Count; l++)
        {
            int i = _wide.Slots[l];
            Vector2 p = _wide.Positions[l];
            float r = _wide.Radii[l];
            Vector2 separation = Vector2.Zero;
            Vector2 correction = Vector2.Zero;
            float reach = r + _narrow.MaxRadius + _pad;
            _narrow.CellRange(p - new Vector2(reach), p + new Vector2(reach), out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                Pairs(_narrow, i, p, r, _narrow.CellStart((z * width) + x0), _narrow.CellEnd((z * width) + x1), ref separation, ref correction);
            }

            Separation[i] += separation;
            Correction[i] += correction;
        }
    }

    /// <summary>Every pair among the agents of one grid.</summary>
    private void PairsWithin(CrowdGrid crowd)
    {
        int width = crowd.Width;
        int height = crowd.Height;
        int[] cells = crowd.SortedCells;
        for (int a = 0; a < crowd.Count; a++)
        {
            int cell = cells[a];
            int cz = cell / width;
            int cx = cell - (cz * width);
            int i = crowd.SortedSlots[a];
            Vector2 p = crowd.SortedPositions[a];
            float r = crowd.SortedRadii[a];
            Vector2 separation = Vector2.Zero;
            Vector2 correction = Vector2.Zero;

            // The rest of this cell and all of the next one in the row: one run.
            Pairs(crowd, i, p, r, a + 1, crowd.CellEnd(cx + 1 < width ? cell + 1 : cell), ref separation, ref correction);

            // The three cells of the row above: another run.
            if (cz + 1 < height)
            {
                int rowAbove = (cz + 1) * width;
                Pairs(crowd, i, p, r, crowd.CellStart(rowAbove + Math.Max(cx - 1, 0)), crowd.CellEnd(rowAbove + Math.Min(cx + 1, width - 1)), ref separation, ref correction);
            }

            Separation[i] += separation;
            Correction[i] += correction;
        }
    }

    /// <summary>Agent <paramref name="i"/> against the sorted items <paramref name="from"/> up to <paramref name="to"/>.</summary>
    private void Pairs(CrowdGrid crowd, int i, Vector2 p, float r, int from, int to, ref Vector2 separationI, ref Vector2 correctionI)
    {
        Vector2[] sorted = crowd.SortedPositions;
        float[] radii = crowd.SortedRadii;
        for (int b = from; b < to; b++)
        {
            Vector2 delta = p - sorted[b];
            float d2 = PlaneMath.LengthSquared(delta);
            float contact = r + radii[b];
            float near = contact + _pad;
            if (d2 >= near * near)
            {
                // Most candidates end here.
                continue;
            }

            int j = crowd.SortedSlots[b];
            bool apart = d2 > 1e-8f;
            float inverse = apart ? MathF.ReciprocalSqrtEstimate(d2) : 0f;
            float d = d2 * inverse;
            Vector2 normal = apart ? delta * inverse : Apart(i, j);
            Vector2 push = normal * (1f - (d * MathF.ReciprocalEstimate(near)));
            separationI += push;
            Separation[j] -= push;
            if (d < contact + (_pad * 0.5f))
            {
                float shareI = _weight[j] / (_weight[i] + _weight[j]);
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
