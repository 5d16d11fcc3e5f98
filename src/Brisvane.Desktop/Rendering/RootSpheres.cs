using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// A sphere around everything drawn under each scene root (a figure: an enemy, the hero, a projectile), so a
/// figure wholly out of view is left out before its twenty-odd parts are posed: reading a moving part's world
/// matrix is most of what gathering costs, and most of a crowd is off screen.
/// </summary>
/// <remarks>
/// Pitfalls:
/// <list type="bullet">
/// <item>The sphere is the largest the root's parts have been seen to reach, measured only while they are posed,
/// that is while the root is in view. A part that grows while its root is out of view (an effect's ring) shows
/// from the frame its root's old sphere touches the view, not before; <see cref="Margin"/> covers what a walk
/// cycle adds beyond the poses seen so far.</item>
/// <item>A root seen for the first time has no sphere yet and is never left out; neither is one of zero scale.</item>
/// <item>Kept in the root's own units, so a root scaled after it was measured (a boss made bigger) keeps a true sphere.</item>
/// <item>Pooled figures keep their sphere for their next turn; destroyed ones are forgotten when the table is
/// full, so it grows (and the frame allocates) only when more figures than that are alive at once.</item>
/// </list>
/// </remarks>
public sealed class RootSpheres
{
    /// <summary>Slack on the measured sphere for poses not seen yet.</summary>
    public const float Margin = 1.25f;

    // Room for a full arena's crowd with its pools, projectiles and effects.
    private const int InitialCapacity = 2048;

    /// <summary>Sphere radius per root, in the root's own units.</summary>
    private readonly Dictionary<Transform, float> _radius = new(InitialCapacity);

    // The root of the last mesh asked about: a figure's meshes mostly sit together in the render list.
    private Transform? _root;
    private float _known;
    private float _measured;
    private Vector3 _centre;
    private float _scale;
    private bool _outside;

    /// <summary>Once per frame before the first <see cref="IsOutside"/>: keeps what was measured, forgets the last root.</summary>
    public void BeginFrame()
    {
        Commit();
        _root = null;
    }

    /// <summary>
    /// Whether the root above <paramref name="mesh"/> lies wholly outside <paramref name="frustum"/>, by the sphere
    /// its parts have been seen to fill. Afterwards <see cref="Grow"/> measures this root.
    /// </summary>
    public bool IsOutside(Transform mesh, in Frustum frustum)
    {
        Transform root = mesh;
        while (root.Parent is { } parent)
        {
            root = parent;
        }

        if (ReferenceEquals(root, _root))
        {
            return _outside;
        }

        Commit();
        _root = root;
        _known = _radius.GetValueOrDefault(root);
        _measured = _known;
        _centre = root.Position;
        Vector3 s = Vector3.Abs(root.LocalScale);
        _scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        _outside = _known > 0f && _scale > 1e-6f && !frustum.Intersects(_centre, _known * _scale * Margin);
        return _outside;
    }

    /// <summary>Widens the current root's sphere to hold a posed part with this world centre and bounding radius.</summary>
    public void Grow(Vector3 centre, float radius)
    {
        if (_root is not null && _scale > 1e-6f)
        {
            _measured = MathF.Max(_measured, (Vector3.Distance(centre, _centre) + radius) / _scale);
        }
    }

    private void Commit()
    {
        if (_root is null || _measured <= _known)
        {
            return;
        }

        if (_radius.Count == _radius.Capacity && !_radius.ContainsKey(_root))
        {
            ForgetDestroyed();
        }

        _radius[_root] = _measured;
        _known = _measured;
    }

    private void ForgetDestroyed()
    {
        foreach (Transform root in _radius.Keys)
        {
            if (root.SceneObject.IsDestroyed)
            {
                _radius.Remove(root);
            }
        }
    }
}
