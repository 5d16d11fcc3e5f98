namespace Brisvane.Player.Hands;

/// <summary>
/// A step-per-frame routine run by a hand (raising or lowering the arm). <see cref="Step"/> is called once when
/// the routine starts and then once per frame; it returns false when the routine has ended.
/// </summary>
public abstract class HandRoutine
{
    public abstract bool Step(float deltaTime);

    /// <summary>Called when the routine ends or is stopped, so its owner can reuse it.</summary>
    internal abstract void Recycle();
}
