using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.UI.Coins;

/// <summary>
/// A coin of a claim burst: flies through its destinations one after another (screen points, canvas units) and
/// disappears after the last. Each frame it covers <see cref="speed"/> × the frame time of the remaining way,
/// along an arc (spherical interpolation of the two positions), so it slows as it arrives.
/// </summary>
public sealed class UICoin : Component
{
    public const float ArrivedDistance = 0.1f;

    public float speed = 5f;

    private readonly List<Vector2> _destinations = [];
    private RectTransform? _rectTransform;
    private int _currentDestinationIndex;

    public bool ShouldAnimate { get; set; }

    public void AddDestination(Vector2 destination) => _destinations.Add(destination);

    protected override void Awake() => _rectTransform = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    protected override void Update() => MoveCoin();

    private void MoveCoin()
    {
        if (!ShouldAnimate && _destinations.Count > 0)
        {
            return;
        }

        if (_currentDestinationIndex >= _destinations.Count)
        {
            SceneObject.Destroy();
            return;
        }

        RectTransform rect = _rectTransform!;
        var destination = new Vector3(_destinations[_currentDestinationIndex], 0f);
        var position = new Vector3(rect.Position, 0f);
        Vector3 next = Slerp(position, destination, MathUtil.Clamp01(speed * Time.FrameDeltaTime));
        rect.Position = new Vector2(next.X, next.Y);
        if (Vector3.Distance(next, destination) <= ArrivedDistance)
        {
            _currentDestinationIndex++;
        }
    }

    /// <summary>Turns the direction and blends the length, as position vectors are interpolated along an arc.</summary>
    internal static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        float fromLength = from.Length();
        float toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        Vector3 a = from / fromLength;
        Vector3 b = to / toLength;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot) * t;
        Vector3 direction;
        if (dot > 0.9995f)
        {
            direction = Vector3.Normalize(Vector3.Lerp(a, b, t));
        }
        else
        {
            Vector3 across = b - (a * dot);
            float acrossLength = across.Length();
            if (acrossLength < 1e-6f)
            {
                // Opposite directions: any perpendicular turns one into the other.
                across = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY);
                acrossLength = across.Length();
            }

            direction = (a * MathF.Cos(angle)) + (across / acrossLength * MathF.Sin(angle));
        }

        return direction * (fromLength + ((toLength - fromLength) * t));
    }
}
