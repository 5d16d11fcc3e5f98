using System.Numerics;

namespace Brisvane.Engine.Tweens;

/// <summary>
/// Animates one value (float, Vector2, Vector3, Vector4 or <see cref="Color"/>) from the value it has when the
/// tween starts (or <see cref="From"/>) to an end value. Incremental loops add the change once more per loop.
/// </summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly object? _target;
    private readonly TweenProperty<T>? _property;
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private readonly T _endSetting;
    private T _start;
    private T _end;
    private T _change;
    private bool _hasFrom;
    private bool _relative;
    private Vector3 _aux;

    internal Tweener(TweenManager manager, object target, TweenProperty<T> property, T end, float duration)
        : base(manager, duration)
    {
        ThrowIfUnsupported();
        Target = target;
        _target = target;
        _property = property;
        _endSetting = end;
    }

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration)
        : base(manager, duration)
    {
        ThrowIfUnsupported();
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _endSetting = end;
    }

    /// <summary>The value last applied by this tween.</summary>
    public T Value { get; private set; }

    /// <summary>The start value (known once the tween has started, or set by <see cref="From"/>).</summary>
    public T StartValue => _start;

    /// <summary>The end value of the first loop (known once the tween has started).</summary>
    public T EndValue => HasStarted ? _end : _endSetting;

    internal TweenProperty<T>? Property => _property;

    internal object? PropertyTarget => _target;

    /// <summary>Starts from <paramref name="start"/> instead of the current value, and shows it at once.</summary>
    public Tweener<T> From(T start)
    {
        ThrowIfStarted();
        _start = start;
        _hasFrom = true;
        if (_property is not null)
        {
            // Lets properties that keep side values (a rotation's other axes) capture them before the first write.
            _property.Prepare(_target!, start, start, relative: false, ref _aux);
        }

        Write(start);
        Value = start;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        ThrowIfStarted();
        _relative = relative;
        return this;
    }

    private protected override void Begin()
    {
        if (!_hasFrom)
        {
            _start = Read();
        }

        _end = _relative ? TweenMath<T>.Add(_start, _endSetting) : _endSetting;
        if (_property is not null)
        {
            _end = _property.Prepare(_target!, _start, _end, _relative, ref _aux);
        }

        _change = TweenMath<T>.Subtract(_end, _start);
        Value = _start;
        if (Parent is null && _property is not null)
        {
            Manager.ReplaceOlder(this);
        }
    }

    private protected override void Apply(int loop, double loopTime)
    {
        float fraction = Duration > 0 ? (float)(loopTime / Duration) : 1f;
        float eased = Easing.Evaluate(Ease, fraction);
        int increments = LoopType == LoopType.Incremental ? loop : 0;
        T value;
        if (increments == 0 && eased == 1f)
        {
            value = _end;
        }
        else if (increments == 0 && eased == 0f)
        {
            value = _start;
        }
        else
        {
            value = TweenMath<T>.AddScaled(_start, _change, increments + eased);
        }

        Value = value;
        Write(value);
    }

    internal override void Rewind()
    {
        if (HasStarted)
        {
            Value = _start;
            Write(_start);
        }
    }

    private T Read() => _property is not null ? _property.Get(_target!) : _getter!();

    private void Write(T value)
    {
        if (_property is not null)
        {
            _property.Set(_target!, value, _aux);
        }
        else
        {
            _setter!(value);
        }
    }

    private void ThrowIfStarted()
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("The tween has already started.");
        }
    }

    private static void ThrowIfUnsupported()
    {
        if (!TweenMath<T>.Supported)
        {
            throw new NotSupportedException($"Tweens animate float, Vector2, Vector3, Vector4 and Color values, not {typeof(T).Name}.");
        }
    }
}
