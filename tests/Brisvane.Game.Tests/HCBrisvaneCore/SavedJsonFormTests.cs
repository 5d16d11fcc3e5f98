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
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Values_are_written_in_their_json_form_and_read_back(object value, string json)
    {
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
            _ => throw new ArgumentException("no case for " + value.GetType()),
        };

        Assert.Equal(value, readBack);
    }

    [Fact]
    public void Floats_round_trip_exactly_whatever_the_culture()
    {
        var random = new Random(7);
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var saved = new SavableValue<float>("f", 0f);
            for (int i = 0; i < 2000; i++)
            {
                float f = BitConverter.Int32BitsToSingle((int)random.NextInt64());
                if (!float.IsFinite(f))
                {
                    continue;
                }

                saved.Value = f;
                string text = _store.GetString("f");
                Assert.True(text.Contains('.'), text);
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(new SavableValue<float>("f", 1f).Value));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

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
    public void Damaged_text_is_backed_up_logged_and_replaced_by_the_default(string kind, string text)
    {
        const string key = "k";
        _store.SetString(key, text);
        using CapturingLogSink log = CapturingLogSink.Capture();

        (object value, object expected, string defaultJson) = kind switch
        {
            "int" => ((object, object, string))(new SavableValue<int>(key, 4).Value, 4, "4"),
            "uint" => (new SavableValue<uint>(key, 4u).Value, 4u, "4"),
            "bool" => (new SavableValue<bool>(key, true).Value, true, "true"),
            "float" => (new SavableValue<float>(key, 0.5f).Value, 0.5f, "0.5"),
            "enum" => (new SavableValue<BiomeType>(key, BiomeType.ParkAutumn).Value, BiomeType.ParkAutumn, "2"),
            _ => (new SavableValue<List<SpellType>>(key, [SpellType.Mine]).Value.Single(), SpellType.Mine, "[5]"),
        };

        Assert.Equal(expected, value);
        Assert.Equal(defaultJson, _store.GetString(key));
        Assert.Equal(text, _store.GetString(key + ".corrupt", "<missing>"));
        Assert.Equal(1, log.Count(LogLevel.Error, $"'{key}'"));
        Assert.True(log.Has(LogLevel.Error, $"\"{text}\""), "the log line quotes the bad text");
    }

    private T RoundTrip<T>(T value, string json)
    {
        var saved = new SavableValue<T>("form", value);
        saved.Value = value;
        Assert.Equal(json, _store.GetString("form"));
        Assert.Equal("form = " + json, saved.ToString()); // the string form agrees with the saved characters
        return new SavableValue<T>("form", default!).Value;
    }
}
