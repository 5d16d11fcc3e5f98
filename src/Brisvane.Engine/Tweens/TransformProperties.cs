/*
 * Adapters that let a tween read and write one property of a Transform, which arrives as a plain
 * object and is cast on each access. TransformTweens picks a shared instance and hands it to the
 * tween, so the instances keep no data of a single tween; what one must remember travels in aux.
 * The rotation adapters come in two modes, and their Prepare settles the end angle from the start,
 * leaving Set to write plain numbers.
 */
using System.Numerics;

namespace Brisvane.Engine.Tweens;

internal static class TransformProperties
{
    internal sealed class LocalScale : TweenProperty<Vector3>
    {
        public static readonly LocalScale Instance = new();

        public override Vector3 Get(object target) => ((Transform)target).LocalScale;

        public override void Set(object target, Vector3 value, Vector3 aux) => ((Transform)target).LocalScale = value;
    }

    internal sealed class WorldPosition : TweenProperty<Vector3>
    {
        public static readonly WorldPosition Instance = new();

        public override Vector3 Get(object target) => ((Transform)target).Position;

        public override void Set(object target, Vector3 value, Vector3 aux) => ((Transform)target).Position = value;
    }

    internal sealed class LocalPosition : TweenProperty<Vector3>
    {
        public static readonly LocalPosition Instance = new();

        public override Vector3 Get(object target) => ((Transform)target).LocalPosition;

        public override void Set(object target, Vector3 value, Vector3 aux) => ((Transform)target).LocalPosition = value;
    }

    internal sealed class LocalEuler : TweenProperty<Vector3>
    {
        public static readonly LocalEuler Shortest = new(true);
        public static readonly LocalEuler Beyond = new(false);
        private readonly bool _shortest;

        private LocalEuler(bool shortest) => _shortest = shortest;

        /// <summary>
        /// Both modes return the same object, so a Shortest and a Beyond tween count as the same
        /// property.
        /// </summary>
        public override object Key => Shortest;

        public override Vector3 Get(object target) => ((Transform)target).LocalEulerAngles;

        public override void Set(object target, Vector3 value, Vector3 aux) => ((Transform)target).LocalEulerAngles = value;

        /// <summary>
        /// Only an absolute end in Shortest mode is changed; a relative end, or one in Beyond mode,
        /// keeps its full turns.
        /// </summary>
        public override Vector3 Prepare(object target, Vector3 start, Vector3 end, bool relative, ref Vector3 aux) =>
            _shortest && !relative ? ShortestEnd(start, end) : end;
    }

    internal sealed class WorldEuler : TweenProperty<Vector3>
    {
        public static readonly WorldEuler Shortest = new(true);
        public static readonly WorldEuler Beyond = new(false);
        private readonly bool _shortest;

        private WorldEuler(bool shortest) => _shortest = shortest;

        public override object Key => Shortest;

        public override Vector3 Get(object target) => ((Transform)target).EulerAngles;

        public override void Set(object target, Vector3 value, Vector3 aux) => ((Transform)target).EulerAngles = value;

        public override Vector3 Prepare(object target, Vector3 start, Vector3 end, bool relative, ref Vector3 aux) =>
            _shortest && !relative ? ShortestEnd(start, end) : end;
    }

    /// <summary>
    /// Tweens the roll as a single float, which can run past 360 without being read back and
    /// wrapped between frames.
    /// </summary>
    internal sealed class RollZ : TweenProperty<float>
    {
        public static readonly RollZ Shortest = new(true);
        public static readonly RollZ Beyond = new(false);
        private readonly bool _shortest;

        private RollZ(bool shortest) => _shortest = shortest;

        public override object Key => Shortest;

        public override float Get(object target) => ((Transform)target).LocalEulerAngles.Z;

        // Roll is applied first in the Euler order, so changing it alone keeps the pitch and yaw captured at the start.
        public override void Set(object target, float value, Vector3 aux) =>
            ((Transform)target).LocalEulerAngles = new Vector3(aux.X, aux.Y, value);

        public override float Prepare(object target, float start, float end, bool relative, ref Vector3 aux)
        {
            // Must happen before the first Set, which takes pitch and yaw from aux and would
            // otherwise overwrite them with whatever aux held.
            aux = ((Transform)target).LocalEulerAngles;
            return _shortest && !relative ? start + TransformProperties.DeltaAngle(start, end) : end;
        }
    }

    /// <summary>Shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    internal static float DeltaAngle(float from, float to)
    {
        // The remainder keeps the sign of the difference, so d lies between -360 and 360 and one
        // correction is enough: 10 to 350 gives 340, then -20. A half turn comes out as +180 in
        // either direction.
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }

    /// <summary>
    /// Works on each axis separately and leaves the result unwrapped, so that plain interpolation
    /// crosses 360 smoothly: start 350 and end 10 become 350 to 370, not a long way back down.
    /// </summary>
    private static Vector3 ShortestEnd(Vector3 start, Vector3 end) =>
        new(start.X + DeltaAngle(start.X, end.X), start.Y + DeltaAngle(start.Y, end.Y), start.Z + DeltaAngle(start.Z, end.Z));
}
