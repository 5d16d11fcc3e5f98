using Brisvane.HCBrisvaneCore;
using Brisvane.Utils;

namespace Brisvane.Enemys;

/// <summary>
/// Damage texts cached by value: guns deal the same few amounts over and over, so after the first hit of each
/// amount a floating number costs no string.
/// </summary>
public static class DamageText
{
    private const int MaxEntries = 4096;
    private static readonly Dictionary<float, string> Cache = new(512);
    private static readonly Lock Gate = new();

    static DamageText()
    {
        StaticReset.Register(Clear);
    }

    public static string Format(float damage)
    {
        // Locked only because test hosts run on several threads; the game calls this from its one thread.
        lock (Gate)
        {
            if (Cache.TryGetValue(damage, out string? text))
            {
                return text;
            }

            if (Cache.Count >= MaxEntries)
            {
                Cache.Clear();
            }

            // Nearby amounts share their text (12.3 and 12.4 both show 12), and so their string.
            Span<char> buffer = stackalloc char[NumberFormatUtility.MaxLength];
            text = TextCache.Get(buffer[..NumberFormatUtility.FormatNumber(damage, buffer)]);
            Cache[damage] = text;
            return text;
        }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Cache.Clear();
        }
    }
}
