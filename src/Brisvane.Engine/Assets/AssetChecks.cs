using System.Globalization;

namespace Brisvane.Engine.Assets;

/// <summary>
/// The checks data assets make in <see cref="IValidatable.Validate"/>. Each throws an
/// <see cref="AssetFieldException"/> that names the field and quotes the value, so the author sees what to fix
/// ("field 'health': -10 is below 1."). Every number check also refuses NaN and the infinities.
/// </summary>
public static class AssetChecks
{
    /// <summary>min ≤ value ≤ max.</summary>
    public static void InRange(string field, float value, float min, float max)
    {
        Finite(field, value);
        if (value < min || value > max)
        {
            throw new AssetFieldException(field, $"{Show(value)} is outside {Show(min)}..{Show(max)}.");
        }
    }

    public static void InRange(string field, int value, int min, int max)
    {
        if (value < min || value > max)
        {
            throw new AssetFieldException(field, $"{Show(value)} is outside {Show(min)}..{Show(max)}.");
        }
    }

    /// <summary>value ≥ min.</summary>
    public static void AtLeast(string field, float value, float min)
    {
        Finite(field, value);
        if (value < min)
        {
            throw new AssetFieldException(field, $"{Show(value)} is below {Show(min)}.");
        }
    }

    public static void AtLeast(string field, int value, int min)
    {
        if (value < min)
        {
            throw new AssetFieldException(field, $"{Show(value)} is below {Show(min)}.");
        }
    }

    /// <summary>value &gt; min: for what the game divides by or multiplies health by.</summary>
    public static void Above(string field, float value, float min)
    {
        Finite(field, value);
        if (!(value > min))
        {
            throw new AssetFieldException(field, $"{Show(value)} must be more than {Show(min)}.");
        }
    }

    /// <summary>The lower end of a pair is not above the upper end.</summary>
    public static void NotAbove(string field, float value, string upperField, float upper)
    {
        Finite(field, value);
        Finite(upperField, upper);
        if (value > upper)
        {
            throw new AssetFieldException(field, $"{Show(value)} is above {upperField} ({Show(upper)}).");
        }
    }

    public static void NotAbove(string field, int value, string upperField, int upper)
    {
        if (value > upper)
        {
            throw new AssetFieldException(field, $"{Show(value)} is above {upperField} ({Show(upper)}).");
        }
    }

    public static void Finite(string field, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new AssetFieldException(field, $"{Show(value)} is not a usable number.");
        }
    }

    /// <summary>A list the game needs at least one entry of; <paramref name="why"/> says what the entry is for.</summary>
    public static void NotEmpty<T>(string field, IReadOnlyCollection<T>? list, string why)
    {
        if (list is null || list.Count == 0)
        {
            throw new AssetFieldException(field, $"the list is empty; {why}.");
        }
    }

    /// <summary>An address is given (whether it names something registered is the loader's check, see <see cref="IAssetReferences"/>).</summary>
    public static void Address(string field, string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            throw new AssetFieldException(field, $"needs an address (found \"{address}\").");
        }
    }

    /// <summary>A number as the messages show it: invariant, shortest form that reads back the same.</summary>
    public static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);
}
