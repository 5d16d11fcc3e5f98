using System.Numerics;

namespace Brisvane.Engine.Physics;

/// <summary>Sphere queries: the grid gives the candidates, the exact shape test decides.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider whose shape touches the sphere and whose layer
    /// is in <paramref name="layerMask"/>; returns how many. Allocation-free once the list has grown.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        GatherSphere(center, radius, layerMask, includeTriggers);
        for (int i = 0; i < _candidates.Count; i++)
        {
            results.Add(_candidates[i]);
        }

        return results.Count;
    }

    /// <summary>Array form: writes up to <c>results.Length</c> colliders and returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = ~0, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        GatherSphere(center, radius, layerMask, includeTriggers);
        int n = Math.Min(results.Length, _candidates.Count);
        for (int i = 0; i < n; i++)
        {
            results[i] = _candidates[i];
        }

        return n;
    }

    /// <summary>True when any collider on the mask touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, bool includeTriggers = true)
    {
        GatherSphere(center, radius, layerMask, includeTriggers);
        return _candidates.Count > 0;
    }

    private void GatherSphere(Vector3 center, float radius, int layerMask, bool includeTriggers)
    {
        EnsureSynced();
        var min = new Vector2(center.X - radius, center.Z - radius);
        var max = new Vector2(center.X + radius, center.Z + radius);
        GatherCandidates(min, max);
        int kept = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            Collider c = _candidates[i];
            if ((layerMask & c.LayerBit) != 0 && (includeTriggers || !c.IsTrigger) && c.Shape.OverlapsSphere(center, radius))
            {
                _candidates[kept++] = c;
            }
        }

        _candidates.RemoveRange(kept, _candidates.Count - kept);
    }

    /// <summary>Every registered collider whose indexed cells meet the box, each once, into <see cref="_candidates"/>.</summary>
    private void GatherCandidates(Vector2 min, Vector2 max)
    {
        _candidates.Clear();
        int stamp = NextStamp();
        if (_dynamicGrid.ItemCount > 0)
        {
            var pad = new Vector2(_smallMargin);
            _dynamicGrid.GetRange(min - pad, max + pad, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                ReadOnlySpan<int> row = _dynamicGrid.RowSpan(z, x0, x1);
                for (int k = 0; k < row.Length; k++)
                {
                    Collider c = _dynamic[_smallItems[row[k]]];
                    Bring(c);
                    _candidates.Add(c);
                }
            }
        }

        for (int i = 0; i < _large.Count; i++)
        {
            Collider c = _large[i];
            Vector2 lo = c.Shape.BoundsMin;
            Vector2 hi = c.Shape.BoundsMax;
            if (lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y)
            {
                _candidates.Add(c);
            }
        }

        if (_staticGrid.ItemCount > 0)
        {
            _staticGrid.GetRange(min, max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    ReadOnlySpan<int> cell = _staticGrid.Cell(x, z);
                    for (int k = 0; k < cell.Length; k++)
                    {
                        Collider c = _static[cell[k]];
                        if (c.Stamp != stamp)
                        {
                            c.Stamp = stamp;
                            _candidates.Add(c);
                        }
                    }
                }
            }
        }
    }
}
