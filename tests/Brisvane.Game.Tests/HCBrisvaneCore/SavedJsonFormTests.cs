/*
 * Pins the exact text a SavableValue writes for many types, and what happens when stored text
 * cannot be read back. Forms feeds the round-trip test, which writes a value, compares the
 * characters and reloads it through a second instance. The damage test goes the other way: it
 * plants bad text first and expects a backup, one logged error and the default. Players' saves
 * depend on these strings, so changing an expected one means that existing saves may no longer
 * load. The store is a shared static, set in the constructor and cleared in Dispose.
 */
using System.Globalization;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Game.Tests.HCBrisvaneCore;

[Collection("Statics")]
public sealed class SavedJsonFormTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();

    public SavedJsonFormTests()
    {
        SavedValues.Store = _store;
    }

    public void Dispose() => SavedValues.Store = null;

    /// <summary>
    /// A literal's type matters here, because the value is boxed and later matched by type: 0, 0f
    /// and 3d take the int, float and double paths. Single floats and lists of floats keep a
    /// decimal part ("1.0"), while floats in records, structs and arrays do not ("1"). The row for
    /// 16777217f expects 16777216.0 because a float cannot hold that odd number and rounds it
    /// before anything is saved.
    /// </summary>
    public static TheoryData<object, string> Forms => new()
    {
        { 0, "0" },
        { 12, "12" },
        { -3, "-3" },
        { 1500u, "1500" },
        { uint.MaxValue, "4294967295" },
        { 0f, "0.0" },
        { 37.5f, "37.5" },
        { -2f, "-2.0" },
        { 0.1f, "0.1" },
        { 1e20f, "1.0E+20" },
        { -1e-5f, "-1.0E-05" },
        { long.MinValue, "-9223372036854775808" },
        { 0.1, "0.1" },
        { 3d, "3.0" },
        { double.MaxValue, "1.7976931348623157E+308" },
        { true, "true" },
        { false, "false" },
        { BiomeType.Parking, "1" },
        { ButtonState.Off, "1" },
        { new List<SpellType> { SpellType.Grenade, SpellType.Shuriken, SpellType.Lightning }, "[1,3,7]" },
        { new List<SpellType>(), "[]" },
        { int.MinValue, "-2147483648" },
        { int.MaxValue, "2147483647" },
        { float.MaxValue, "3.4028235E+38" },
        { float.Epsilon, "1.0E-45" },
        { -0f, "-0.0" },
        { 16777217f, "16777216.0" },
        { 123456.79f, "123456.79" },
        { -0d, "-0.0" },
        { double.Epsilon, "5.0E-324" },
        { Tiny.Most, "200" },
        { Signed.Low, "-100" },
        { Wide.Lowest, "-9223372036854775808" },
        { Wide.Far, "1099511627776" },
        { Huge.Top, "18446744073709551615" },
        { Marks.First | Marks.Second | (Marks)4, "7" }, // flags take any combination of bits, named or not
        { new List<float> { 1f, 0.1f, -0f, 1e20f }, "[1.0,0.1,-0.0,1.0E+20]" },
        { new List<int> { -3, int.MaxValue }, "[-3,2147483647]" },
        { new List<bool> { true, false }, "[true,false]" },
        { new List<List<int>> { new() { 1 }, new() }, "[[1],[]]" },
        { new List<Tiny> { Tiny.Most, Tiny.Zero }, "[200,0]" },
        { "Brisvane \"park\"", "\"Brisvane \\u0022park\\u0022\"" },
        { new Loadout("Mine run", 1f, SpellType.Mine), "{\"Name\":\"Mine run\",\"Power\":1,\"Spell\":5}" },
        { new Slot { Count = 2, Weight = 0.5f }, "{\"Count\":2,\"Weight\":0.5}" },
        { new Dictionary<string, int> { ["Attack"] = 3 }, "{\"Attack\":3}" },
        { new[] { 1f, 2.5f }, "[1,2.5]" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Values_are_written_in_their_json_form_and_read_back(object value, string json)
    {
        // SavableValue is generic, so the boxed value must be unboxed to its static type before
        // the call. A row of a new type needs its own arm here, or the test throws.
        object readBack = value switch
        {
            int v => RoundTrip(v, json),
            uint v => RoundTrip(v, json),
            long v => RoundTrip(v, json),
            double v => RoundTrip(v, json),
            float v => RoundTrip(v, json),
            bool v => RoundTrip(v, json),
            BiomeType v => RoundTrip(v, json),
            ButtonState v => RoundTrip(v, json),
            List<SpellType> v => RoundTrip(v, json),
            Tiny v => RoundTrip(v, json),
            Signed v => RoundTrip(v, json),
            Wide v => RoundTrip(v, json),
            Huge v => RoundTrip(v, json),
            Marks v => RoundTrip(v, json),
            List<float> v => RoundTrip(v, json),
            List<int> v => RoundTrip(v, json),
            List<bool> v => RoundTrip(v, json),
            List<List<int>> v => RoundTrip(v, json),
            List<Tiny> v => RoundTrip(v, json),
            string v => RoundTrip(v, json),
            Loadout v => RoundTrip(v, json),
            Slot v => RoundTrip(v, json),
            Dictionary<string, int> v => RoundTrip(v, json),
            float[] v => RoundTrip(v, json),
            _ => throw new ArgumentException("no case for " + value.GetType()),
        };

        Assert.Equal(value, readBack);
        Assert.Equal(Bits(value), Bits(readBack)); // equality alone takes -0 for 0
    }

    [Fact]
    public void Floats_round_trip_exactly_whatever_the_culture()
    {
        var random = new Random(7);
        CultureInfo previous = CultureInfo.CurrentCulture;
        // German formatting uses a decimal comma, so any number text that followed the current
        // culture would fail the check for a point.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var saved = new SavableValue<float>("f", 0f);
            for (int i = 0; i < 2000; i++)
            {
                // The cast keeps the low 32 bits, so random bit patterns reach tiny, huge and
                // negative floats that evenly spread values would hardly touch.
                float f = BitConverter.Int32BitsToSingle((int)random.NextInt64());
                // NaN and the infinities are among those patterns, and assigning one would throw.
                if (!float.IsFinite(f))
                {
                    continue;
                }

                saved.Value = f;
                string text = _store.GetString("f");
                Assert.True(text.Contains('.'), text);
                // The second instance has a default of 1, so text that failed to load would come
                // back as 1 and not as f. Comparing bits also tells -0 from 0.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(new SavableValue<float>("f", 1f).Value));
            }
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into tests that run on it
            // later.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The rows mix several causes: broken syntax ("[1,"), the wrong JSON type ("\"7\"" for an
    /// int), numbers too large for the type, and enum numbers without a member. For tiny, 256 does
    /// not fit a byte, whereas 7 fits but is not a named value. Number forms such as "05" and "1e2"
    /// are refused for an int as well.
    /// </summary>
    [Theory]
    [InlineData("int", "abc")]
    [InlineData("int", "7.5")]
    [InlineData("int", "")]
    [InlineData("int", "7 8")]
    [InlineData("int", "99999999999")]
    [InlineData("uint", "-1")]
    [InlineData("bool", "1")]
    [InlineData("float", "\"NaN\"")]
    [InlineData("float", "1e39")]
    [InlineData("enum", "7")]
    [InlineData("enum", "\"Parking\"")]
    [InlineData("list", "[1,")]
    [InlineData("list", "null")]
    [InlineData("list", "[1,99]")]
    [InlineData("list", "{\"a\":1}")]
    [InlineData("int", "2147483648")]
    [InlineData("int", "1e2")]
    [InlineData("int", "05")]
    [InlineData("int", "-")]
    [InlineData("int", "\"7\"")]
    [InlineData("int", "null")]
    [InlineData("int", "  ")]
    [InlineData("float", "NaN")]
    [InlineData("float", "Infinity")]
    [InlineData("float", "-1e39")]
    [InlineData("float", "0.5.0")]
    [InlineData("bool", "True")]
    [InlineData("bool", "\"true\"")]
    [InlineData("tiny", "256")]
    [InlineData("tiny", "-1")]
    [InlineData("tiny", "7")]
    [InlineData("signed", "-129")]
    [InlineData("huge", "-1")]
    [InlineData("huge", "18446744073709551616")]
    [InlineData("huge", "3")]
    [InlineData("list", "[1.5]")]
    [InlineData("list", "[\"Mine\"]")]
    [InlineData("list", "[1] 2")]
    [InlineData("floats", "[1e39]")]
    [InlineData("floats", "[0.5,\"x\"]")]
    [InlineData("record", "{\"Name\":\"x\",\"Power\":\"strong\",\"Spell\":1}")]
    [InlineData("record", "null")]
    [InlineData("record", "[1]")]
    public void Damaged_text_is_backed_up_logged_and_replaced_by_the_default(string kind, string text)
    {
        const string key = "k";
        // Must be stored before the value is constructed, since construction is what reads it.
        _store.SetString(key, text);
        using CapturingLogSink log = CapturingLogSink.Capture();

        (object value, object expected, string defaultJson) = kind switch
        {
            "int" => ((object, object, string))(new SavableValue<int>(key, 4).Value, 4, "4"),
            "uint" => (new SavableValue<uint>(key, 4u).Value, 4u, "4"),
            "bool" => (new SavableValue<bool>(key, true).Value, true, "true"),
            "float" => (new SavableValue<float>(key, 0.5f).Value, 0.5f, "0.5"),
            "enum" => (new SavableValue<BiomeType>(key, BiomeType.ParkAutumn).Value, BiomeType.ParkAutumn, "2"),
            "tiny" => (new SavableValue<Tiny>(key, Tiny.Most).Value, Tiny.Most, "200"),
            "signed" => (new SavableValue<Signed>(key, Signed.High).Value, Signed.High, "100"),
            "huge" => (new SavableValue<Huge>(key, Huge.Top).Value, Huge.Top, "18446744073709551615"),
            "list" => (new SavableValue<List<SpellType>>(key, [SpellType.Mine]).Value.Single(), SpellType.Mine, "[5]"),
            "floats" => (new SavableValue<List<float>>(key, [0.25f]).Value.Single(), 0.25f, "[0.25]"),
            "record" => (new SavableValue<Loadout>(key, new Loadout("start", 2.5f, SpellType.Turret)).Value, new Loadout("start", 2.5f, SpellType.Turret), "{\"Name\":\"start\",\"Power\":2.5,\"Spell\":6}"),
            _ => throw new ArgumentException("no case for " + kind),
        };

        Assert.Equal(expected, value);
        // The default is also written back, so the next load finds readable text.
        Assert.Equal(defaultJson, _store.GetString(key));
        // The fallback "<missing>" is needed for the rows whose text is empty: GetString returns
        // "" for an absent key by default, which would look like a correct backup.
        Assert.Equal(text, _store.GetString(key + ".corrupt", "<missing>"));
        Assert.Equal(1, log.Count(LogLevel.Error, $"'{key}'"));
        Assert.True(log.Has(LogLevel.Error, $"\"{text}\""), "the log line quotes the bad text");
    }

    [Theory]
    [InlineData("list")]
    [InlineData("nested list")]
    [InlineData("record")]
    public void A_list_or_record_holding_a_number_without_json_form_is_refused_and_nothing_changes(string kind)
    {
        // The bad number sits at a different depth in each case: directly in a list, in a list
        // within a list, and in a property of a record.
        switch (kind)
        {
            case "list":
                AssertRefused(new List<float> { 0.5f }, [0.5f, float.NaN], "[0.5]");
                break;
            case "nested list":
                AssertRefused(new List<List<double>> { new() { 2d } }, [[double.NegativeInfinity]], "[[2.0]]");
                break;
            default:
                AssertRefused(new Loadout("start", 1.5f, SpellType.Mine), new Loadout("start", float.PositiveInfinity, SpellType.Mine), "{\"Name\":\"start\",\"Power\":1.5,\"Spell\":5}");
                break;
        }
    }

    /// <summary>
    /// Shared check that a refused assignment leaves no trace. T is limited to classes because the
    /// check on the value compares references.
    /// </summary>
    private void AssertRefused<T>(T good, T bad, string goodJson)
        where T : class
    {
        var saved = new SavableValue<T>("refused", good);
        int changes = 0;
        saved.OnChanged += () => changes++;

        Assert.Throws<ArgumentOutOfRangeException>(() => saved.Value = bad);

        // Same instance, not just equal content: the refused object must not have replaced the
        // good one.
        Assert.Same(good, saved.Value);
        Assert.Equal(goodJson, _store.GetString("refused"));
        Assert.Equal(0, changes);
    }

    private T RoundTrip<T>(T value, string json)
    {
        var saved = new SavableValue<T>("form", value);
        // Construction has already saved the value as the default; assigning it again makes the
        // text checked below come from the setter.
        saved.Value = value;
        Assert.Equal(json, _store.GetString("form"));
        Assert.Equal("form = " + json, saved.ToString()); // the string form agrees with the saved characters
        // A fresh instance under the same key has to parse the stored text; its default is used
        // only if that fails.
        return new SavableValue<T>("form", default!).Value;
    }

    /// <summary>
    /// Turns floating-point values into their bit patterns: -0f becomes int.MinValue and 0f becomes
    /// 0, although the two compare equal. Other types give one constant, so for them this
    /// comparison adds nothing.
    /// </summary>
    private static object Bits(object value) => value switch
    {
        float f => BitConverter.SingleToInt32Bits(f),
        double d => BitConverter.DoubleToInt64Bits(d),
        _ => "not a float",
    };

    /// <summary>
    /// 200 lies above the sbyte maximum of 127, so treating the byte as signed would write -56.
    /// </summary>
    public enum Tiny : byte
    {
        Zero = 0,
        Most = 200,
    }

    /// <summary>
    /// The signed counterpart: read as an unsigned byte, -100 would become 156.
    /// </summary>
    public enum Signed : sbyte
    {
        Low = -100,
        High = 100,
    }

    /// <summary>
    /// Far is 2 to the power of 40, whose low 32 bits are zero, so a cut to int would save 0.
    /// </summary>
    public enum Wide : long
    {
        Lowest = long.MinValue,
        Far = 1L << 40,
    }

    /// <summary>
    /// Top does not fit a long and would turn into -1 if converted through one.
    /// </summary>
    public enum Huge : ulong
    {
        Small = 1,
        Top = ulong.MaxValue,
    }

    /// <summary>
    /// With Flags, a value is accepted without a member of its own: 1 | 2 | 4 is saved as 7
    /// although no member is 4.
    /// </summary>
    [Flags]
    public enum Marks : ushort
    {
        None = 0,
        First = 1,
        Second = 2,
    }

    /// <summary>
    /// A record compares by content, so a reloaded instance equals the one that was saved.
    /// </summary>
    public sealed record Loadout(string Name, float Power, SpellType Spell);

    /// <summary>
    /// Has public fields instead of properties, so its row also checks that fields are saved and
    /// loaded.
    /// </summary>
    public struct Slot
    {
        public int Count;
        public float Weight;
    }
}
