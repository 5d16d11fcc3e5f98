using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Points bucketed by cell on a grid that wraps around (cell x and x + width share a bucket), so the bucket count
/// follows the number of points, not the size of the floor, and a rebuild every frame stays cheap. Far points that
/// share a bucket only add candidates, which the caller's distance test drops. Within a bucket points keep their
/// index order.
/// </summary>
internal sealed class WrappedPointGrid
{
    private int[] _start = new int[257];
    private int[] _items = new int[64];
    private int[] _bucketOf = new int[64];
    private int _mask;
    private int _shift;
    private float _inverseCell = 1f;

    public float CellSize { get; private set; } = 1f;

    /// <summary>Cells per side before the grid wraps.</summary>
    public int Side => _mask + 1;

    public void Build(ReadOnlySpan<Vector2> points, float cellSize)
    {
        int n = points.Length;
        CellSize = cellSize;
        _inverseCell = 1f / cellSize;

        // About two buckets per point, at least 16 x 16.
        _shift = 4;
        while ((1 << (2 * _shift)) < 2 * n && _shift < 12)
        {
            _shift++;
        }

        _mask = (1 << _shift) - 1;
        int buckets = 1 << (2 * _shift);
        if (_start.Length < buckets + 1)
        {
            _start = new int[buckets + 1];
        }

        if (_items.Length < n)
        {
            _items = new int[Math.Max(n, _items.Length * 2)];
            _bucketOf = new int[_items.Length];
        }

        Array.Clear(_start, 0, buckets + 1);
        for (int i = 0; i < n; i++)
        {
            int b = Bucket(CellOf(points[i].X), CellOf(points[i].Y));
            _bucketOf[i] = b;
            _start[b + 1]++;
        }

        for (int b = 0; b < buckets; b++)
        {
            _start[b + 1] += _start[b];
        }

        // Fill from the back so each bucket ends up in ascending index order.
        for (int i = n - 1; i >= 0; i--)
        {
            int b = _bucketOf[i];
            _items[--_start[b + 1]] = i;
        }

        // _start[b + 1] now holds each bucket's start; shift back into place.
        for (int b = 0; b < buckets; b++)
        {
            _start[b] = _start[b + 1];
        }

        _start[buckets] = n;
    }

    public int CellOf(float v) => (int)MathF.Floor(v * _inverseCell);

    /// <summary>Points in the bucket of cell (x, z).</summary>
    public ReadOnlySpan<int> Cell(int x, int z)
    {
        int b = Bucket(x, z);
        int start = _start[b];
        return new ReadOnlySpan<int>(_items, start, _start[b + 1] - start);
    }

    /// <summary>
    /// Points in the buckets of cells x0..x1 of row z (at most <see cref="Side"/> cells): one span, or two where the
    /// row wraps around.
    /// </summary>
    public void Row(int z, int x0, int x1, out ReadOnlySpan<int> first, out ReadOnlySpan<int> second)
    {
        int rowBase = (z & _mask) << _shift;
        int a = x0 & _mask;
        int b = x1 & _mask;
        if (a <= b && x1 - x0 <= _mask)
        {
            first = Span(rowBase + a, rowBase + b);
            second = default;
            return;
        }

        first = Span(rowBase + a, rowBase + _mask);
        second = Span(rowBase, rowBase + Math.Min(b, a - 1));
    }

    private ReadOnlySpan<int> Span(int firstBucket, int lastBucket)
    {
        int start = _start[firstBucket];
        return new ReadOnlySpan<int>(_items, start, _start[lastBucket + 1] - start);
    }

    private int Bucket(int x, int z) => (x & _mask) | ((z & _mask) << _shift);
}
