namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// The values a saved number can hold in play, for <see cref="SavableValue{T}"/>'s check at load: anything outside
/// came from a damaged file or a hand edit, and taken as it stands it would break the game later (negative coins,
/// a level that wraps to a negative one at its next increase).
/// </summary>
public static class SavedRanges
{
    /// <summary>Far beyond any real play, and far enough below <see cref="int.MaxValue"/> that a purchase of 100 levels can't wrap.</summary>
    public const int MaxCount = 100_000_000;

    public const string CountRange = "a whole number from 0 to 100000000";

    public const string AmountRange = "a finite number of 0 or more";

    /// <summary>Levels, stage numbers and other counts.</summary>
    public static readonly Func<int, bool> Count = static v => v is >= 0 and <= MaxCount;

    /// <summary>Currencies and experience.</summary>
    public static readonly Func<float, bool> Amount = static v => v >= 0f && float.IsFinite(v);
}
