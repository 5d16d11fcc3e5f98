namespace Brisvane.Enemys;

/// <summary>How one kind of enemy walks and swings: read from the template settings, used by its animator.</summary>
public sealed class EnemyGait
{
    /// <summary>Steps per metre walked (short legs take more).</summary>
    public float StepsPerMetre { get; set; } = 1.1f;

    /// <summary>Height of the body's bounce at each step, metres.</summary>
    public float BobHeight { get; set; } = 0.06f;

    /// <summary>Forward and back swing of the arms at full stride, degrees.</summary>
    public float ArmSwing { get; set; } = 18f;

    /// <summary>Forward and back swing of the legs at full stride, degrees.</summary>
    public float LegSwing { get; set; } = 28f;

    /// <summary>How far the arms reach forward at rest (the zombie reach), degrees.</summary>
    public float ArmsForward { get; set; } = 70f;

    /// <summary>Side-to-side roll of the body with each step (the fat one waddles), degrees.</summary>
    public float Sway { get; set; } = 3f;

    /// <summary>Forward lean of the body at full speed, degrees.</summary>
    public float Lean { get; set; } = 6f;

    /// <summary>Speed at which the stride is full, metres per second.</summary>
    public float FullStrideSpeed { get; set; } = 2.5f;
}

/// <summary>The melee clip: its length sets the attack rate; the hit lands at <see cref="HitTime"/>.</summary>
public sealed class AttackClip
{
    /// <summary>Seconds from the trigger to the clip's end (where the unit goes back to moving).</summary>
    public float Length { get; set; } = 1.1f;

    /// <summary>Seconds into the clip at which the hit lands.</summary>
    public float HitTime { get; set; } = 0.5f;
}
