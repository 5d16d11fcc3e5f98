/*
 * Forwards store calls to an inner MemoryPreferenceStore and counts SetString calls on the way, so
 * a test can check how often a key was written.
 */
using Brisvane.Engine.Save;

namespace Brisvane.Game.Tests.HCBrisvaneCore;

/// <summary>An in-memory store that also counts writes per key.</summary>
internal sealed class CountingStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _writes = [];

    public CountingStore(MemoryPreferenceStore? inner = null)
    {
        Inner = inner ?? new MemoryPreferenceStore();
    }

    /// <summary>
    /// Writing here directly bypasses the counter, which lets a test plant stored text and still
    /// expect zero writes.
    /// </summary>
    public MemoryPreferenceStore Inner { get; }

    public int WritesOf(string key) => _writes.GetValueOrDefault(key);

    public bool HasKey(string key) => Inner.HasKey(key);

    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        // An unknown key counts from 0, and rewriting equal text counts too.
        _writes[key] = WritesOf(key) + 1;
        Inner.SetString(key, value);
    }

    public void WriteNow() => Inner.WriteNow();

    public void EndFrame() => Inner.EndFrame();

    public void OnApplicationPause() => Inner.OnApplicationPause();

    public void OnApplicationQuit() => Inner.OnApplicationQuit();
}
