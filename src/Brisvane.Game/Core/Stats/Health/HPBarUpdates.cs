using Brisvane.Engine;
using Brisvane.Engine.Timing;

namespace Brisvane.Stats;

/// <summary>
/// Runs the shown health bars' timers once per frame. A bar joins when it is shown and leaves when it is hidden or
/// destroyed: with hundreds of units in play only the recently hurt ones cost anything, instead of one component
/// update per unit.
/// </summary>
public sealed class HPBarUpdates : IFrameSystem
{
    private readonly List<HPBar> _shown = new(64);

    private HPBarUpdates(GameHost host)
    {
        Host = host;
    }

    public GameHost Host { get; }

    /// <summary>Bars shown now.</summary>
    public int Count => _shown.Count;

    /// <summary>Room for <paramref name="bars"/> shown at once, made at load rather than when a crowd gets hurt.</summary>
    public void Reserve(int bars) => _shown.EnsureCapacity(bars);

    public static HPBarUpdates For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.TryGetService(out HPBarUpdates? updates))
        {
            return updates!;
        }

        updates = new HPBarUpdates(host);
        host.SetService(updates);
        host.AddSystem(FrameSlot.WorldWidgets, updates);
        return updates;
    }

    public void Tick(Time time)
    {
        if (_shown.Count == 0)
        {
            return;
        }

        float dt = time.DeltaTime;

        // From the end: a bar that hides takes itself out, and the last bar (already ticked) moves into its slot.
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            if (i >= _shown.Count)
            {
                continue;
            }

            HPBar bar = _shown[i];

            // Like a component update: a bar on an inactive unit waits, its timer held.
            if (bar.IsActiveAndEnabled)
            {
                bar.Tick(dt);
            }
        }
    }

    internal void Add(HPBar bar)
    {
        if (bar.ShownSlot >= 0)
        {
            return;
        }

        bar.ShownSlot = _shown.Count;
        _shown.Add(bar);
    }

    internal void Remove(HPBar bar)
    {
        int slot = bar.ShownSlot;
        if (slot < 0)
        {
            return;
        }

        int last = _shown.Count - 1;
        HPBar moved = _shown[last];
        _shown[slot] = moved;
        moved.ShownSlot = slot;
        _shown.RemoveAt(last);
        bar.ShownSlot = -1;
    }
}
