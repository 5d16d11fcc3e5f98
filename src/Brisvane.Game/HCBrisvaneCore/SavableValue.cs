using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;

namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// A value that lives in the preference store as JSON text under a fixed key: loaded when constructed (the
/// default is written at once when the key is new) and written through on every assignment, then
/// <see cref="OnChanged"/> is raised. Writing only updates the store's memory; the store commits at the end
/// of the frame, so frequent assignments cost no disk I/O.
/// </summary>
public sealed class SavableValue<T>
{
    private const int MaxLoggedTextLength = 200;
    private static readonly Action EmptyHandler = static () => { };

    private readonly string prefsKey;
    private readonly Func<T, bool>? isValid;
    private readonly string? validRange;
    private T value;

    public SavableValue(string prefsKey, T defaultValue)
        : this(prefsKey, defaultValue, null, null)
    {
    }

    /// <param name="isValid">Which loaded values the game can use; one outside it is treated as damaged text.</param>
    /// <param name="validRange">The valid values in words, for the log ("0 or more").</param>
    public SavableValue(string prefsKey, T defaultValue, Func<T, bool>? isValid, string? validRange)
    {
        this.isValid = isValid;
        this.validRange = validRange;
        OnChanged += EmptyHandler;
        if (string.IsNullOrEmpty(prefsKey))
        {
            throw new ArgumentException("The key of a saved value is empty.", nameof(prefsKey));
        }

        this.prefsKey = prefsKey;
        DefaultValue = defaultValue;
        value = defaultValue;
        if (SavedValues.RequireStore().HasKey(prefsKey))
        {
            LoadFromPrefs();
        }
        else
        {
            SaveToPrefs();
        }
    }

    /// <summary>Raised after every assignment of <see cref="Value"/>; never empty.</summary>
    public event Action OnChanged;

    public string Key => prefsKey;

    public T DefaultValue { get; }

    /// <summary>The current value. Setting it always persists and raises <see cref="OnChanged"/>, even when unchanged.</summary>
    public T Value
    {
        get => value;
        set
        {
            SavedValueCodec<T>.EnsureWritable(value, prefsKey);
            this.value = value;
            SaveToPrefs();
            OnChanged();
        }
    }

    /// <summary>
    /// Reads the stored text into <see cref="Value"/>. Text that is not valid for <typeparamref name="T"/> (a damaged
    /// save, a hand edit) is kept under the key with ".corrupt" appended, logged, and replaced by the default, so the
    /// game still starts.
    /// </summary>
    public void LoadFromPrefs()
    {
        IPreferenceStore store = SavedValues.RequireStore();
        string text = store.GetString(prefsKey, "");
        if (SavedValueCodec<T>.TryRead(text, out T? loaded, out string? problem))
        {
            // A number the game could never have written (coins below zero, a level about to wrap around) is
            // damage as much as text that does not parse.
            if (isValid is null || isValid(loaded!))
            {
                value = loaded!;
                return;
            }

            problem = "it should be " + validRange;
        }

        string corruptKey = prefsKey + ".corrupt";
        store.SetString(corruptKey, text);
        Log.Error($"Saved value '{prefsKey}' holds \"{Shorten(text)}\", which is not a valid {SavedValueCodec<T>.TypeName} ({problem}). The text is kept under '{corruptKey}' and the value starts again from its default.");
        value = DefaultValue;
        SaveToPrefs();
    }

    /// <summary>Writes the JSON text of the current value under the key (in the store's memory; committed at frame end).</summary>
    public void SaveToPrefs()
    {
        // Numbers, booleans and enums are formatted into a buffer the store copies: saving on every kill makes no string.
        Span<char> buffer = stackalloc char[SavedValueCodec<T>.MaxFormattedLength];
        if (SavedValueCodec<T>.TryFormat(value, buffer, out int length))
        {
            SavedValues.RequireStore().SetText(prefsKey, buffer[..length]);
        }
        else
        {
            SavedValues.RequireStore().SetString(prefsKey, SavedValueCodec<T>.Write(value));
        }
    }

    public override string ToString() => $"{prefsKey} = {SavedValueCodec<T>.Write(value)}";

    private static string Shorten(string text) =>
        text.Length <= MaxLoggedTextLength ? text : string.Concat(text.AsSpan(0, MaxLoggedTextLength), "…");
}
