namespace Brisvane.Engine.Navigation;

/// <summary>
/// The eight grid moves with costs in tenths of a cell (10 straight, 14 diagonal). A diagonal is allowed only
/// when both straight cells beside it are walkable, so paths never clip a prop's corner.
/// </summary>
internal static class GridNeighbours
{
    public const int StraightCost = 10;
    public const int DiagonalCost = 14;

    public static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    public static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];
    public static readonly int[] Cost = [10, 10, 10, 10, 14, 14, 14, 14];

    /// <summary>The neighbour cell in direction <paramref name="k"/>, or −1 when it is blocked or off the grid.</summary>
    public static int Step(NavGrid g, int x, int z, int k)
    {
        int nx = x + Dx[k];
        int nz = z + Dz[k];
        if (!g.IsWalkable(nx, nz))
        {
            return -1;
        }

        if (k >= 4 && (!g.IsWalkable(nx, z) || !g.IsWalkable(x, nz)))
        {
            return -1;
        }

        return (nz * g.Width) + nx;
    }
}
