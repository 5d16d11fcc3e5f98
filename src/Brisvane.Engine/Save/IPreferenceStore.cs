namespace Brisvane.Engine.Save;

/// <summary>
/// The persistent key-value preference store. Reads come from memory; changes are collected and
/// committed together at the end of the frame, so setting many values in one frame costs one commit.
/// Main thread only.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>Whether an entry exists under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The entry under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none. Never touches the disk.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> in memory and marks it for the next commit. No disk I/O.</summary>
    void SetString(string key, string value);

    /// <summary>
    /// <see cref="SetString"/> from characters: the stored text is the same, but a store that keeps entries in its own
    /// buffers makes no string, so a value saved on every kill costs nothing.
    /// </summary>
    void SetText(string key, ReadOnlySpan<char> value) => SetString(key, new string(value));

    /// <summary>Commits pending changes at once and makes them durable on disk.</summary>
    void WriteNow();

    /// <summary>Called by the frame loop at the end of each frame: commits all of the frame's changes together; nothing happens when nothing changed.</summary>
    void EndFrame();

    /// <summary>The application goes to the background: commit and make durable, since it may never come back.</summary>
    void OnApplicationPause();

    /// <summary>Commits, makes durable and closes the store. Calling it again does nothing.</summary>
    void OnApplicationQuit();

    /// <summary>While saving fails, a sentence for the player (progress is kept in memory meanwhile); null while it works.</summary>
    string? SaveProblem => null;

    /// <summary>Set when a damaged save was replaced at open: a sentence for the player naming what was restored.</summary>
    string? RecoveryMessage => null;
}
