using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Enemys.Feedbacks;

/// <summary>A number that pops up over the unit, rises and fades. The owner sets <see cref="Value"/> before playing.</summary>
public sealed class FloatingTextFeedback : Feedback
{
    private readonly GameHost _host;

    public FloatingTextFeedback(GameHost host, FloatingTextStyle style)
    {
        _host = host;
        Style = style;
    }

    public string Value { get; set; } = "";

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
