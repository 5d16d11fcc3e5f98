using System.Globalization;
using Brisvane.Engine.Save;

namespace Brisvane.OfflineEarns;

/// <summary>
/// The stored end of the last session: written as ISO 8601 UTC ("2025-06-01T12:00:00.0000000Z"), the same on
/// every machine. Saves from before were written in the device culture's general date-and-time form of a UTC time;
/// those are still read where they parse.
/// </summary>
internal static class SessionTimeText
{
    private const string Format = "O";
    private const DateTimeStyles OldForm = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;

    /// <summary>Writes <paramref name="utc"/> under <paramref name="key"/>, formatted in a buffer: no string is made.</summary>
    public static void Write(IPreferenceStore store, string key, DateTime utc)
    {
        Span<char> buffer = stackalloc char[40];
        utc.TryFormat(buffer, out int length, Format, CultureInfo.InvariantCulture);
        store.SetText(key, buffer[..length]);
    }

    public static bool TryRead(string text, out DateTime utc)
    {
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out utc))
        {
            utc = utc.Kind switch
            {
                DateTimeKind.Utc => utc,
                DateTimeKind.Local => utc.ToUniversalTime(),
                _ => DateTime.SpecifyKind(utc, DateTimeKind.Utc),
            };
            return true;
        }

        return DateTime.TryParse(text, CultureInfo.CurrentCulture, OldForm, out utc)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, OldForm, out utc);
    }
}
