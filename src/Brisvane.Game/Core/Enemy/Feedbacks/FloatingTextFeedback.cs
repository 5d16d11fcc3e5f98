using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Enemys.Feedbacks;

/// <summary>
/// A number that pops up over the unit, rises and fades. The owner sets the value (<see cref="SetDamage"/>) before
/// playing; it is kept as characters in the feedback's own buffer, so no hit makes a string.
/// </summary>
public sealed class FloatingTextFeedback : Feedback
{
    private readonly GameHost _host;

    public FloatingTextFeedback(GameHost host, FloatingTextStyle style)
    {
        _host = host;
        Style = style;
    }

    private readonly char[] _value = new char[DamageText.MaxLength];
    private int _valueLength;

    /// <summary>The text the next play shows.</summary>
    public ReadOnlySpan<char> Value => _value.AsSpan(0, _valueLength);

    /// <summary>Shows <paramref name="damage"/> as a damage number on the next play.</summary>
    public void SetDamage(float damage) => _valueLength = DamageText.Format(damage, _value);

    /// <summary>Shows <paramref name="text"/> (cut to the buffer) on the next play.</summary>
    public void SetValue(ReadOnlySpan<char> text)
    {
        text = text[..Math.Min(text.Length, _value.Length)];
        text.CopyTo(_value);
        _valueLength = text.Length;
    }

    public FloatingTextStyle Style { get; }

    /// <summary>Height above the unit's feet where the text appears.</summary>
    public float Height { get; set; } = 2.1f;

    public override void Play(Vector3 position, float intensity) =>
        FightEffects.For(_host).DamageNumbers.Show(Value, position + new Vector3(0f, Height, 0f), Style);
}

/// <summary>How a floating number looks and moves.</summary>
public readonly record struct FloatingTextStyle(Color Color, float Size, float Lifetime, float Rise, float Pop)
{
    public static readonly FloatingTextStyle Normal = new(new Color(1f, 1f, 1f), 0.42f, 0.75f, 1.3f, 1.15f);

    public static readonly FloatingTextStyle Critical = new(new Color(1f, 0.78f, 0.12f), 0.72f, 1.0f, 1.7f, 1.6f);
}
