/*
 * Stands in for the audio device in SoundManagerTests, keeping one Voice per handle instead of
 * making sound. Stop removes a voice, while Pause and End only mark it, so a test can tell a
 * stopped clip from one that ran out.
 */
using Brisvane.Engine.Audio;

namespace Brisvane.Game.Tests.Managers;

/// <summary>An audio device whose voices play until the test ends them, with their volumes on record.</summary>
internal sealed class FakeAudio : IAudio
{
    /// <summary>
    /// Raised before use, so handles start at 1 and are not reused after Stop.
    /// </summary>
    private int _next;

    public Dictionary<int, Voice> Voices { get; } = [];

    /// <summary>
    /// Only stored: playing and volume here do not depend on either switch.
    /// </summary>
    public bool SoundEnabled { get; set; } = true;

    public bool MusicEnabled { get; set; } = true;

    public int PlaySound(string id, float volume = 1f, float pitch = 1f) => Start(id, volume, loop: false);

    public int PlayMusic(string id, float volume = 1f) => Start(id, volume, loop: true);

    public void StopMusic()
    {
    }

    public void Stop(int handle) => Voices.Remove(handle);

    /// <summary>
    /// An unknown handle throws here, as in Resume, SetVolume and End, whereas Stop and IsPlaying
    /// accept one.
    /// </summary>
    public void Pause(int handle) => Voices[handle].Paused = true;

    public void Resume(int handle) => Voices[handle].Paused = false;

    public bool IsPlaying(int handle) => Voices.TryGetValue(handle, out Voice? v) && !v.Paused && !v.Ended;

    public void SetVolume(int handle, float volume) => Voices[handle].Volume = volume;

    public void Update()
    {
    }

    /// <summary>The clip reaches its end by itself.</summary>
    public void End(int handle) => Voices[handle].Ended = true;

    private int Start(string id, float volume, bool loop)
    {
        int handle = ++_next;
        Voices[handle] = new Voice { Clip = id, Volume = volume, Loop = loop };
        return handle;
    }

    internal sealed class Voice
    {
        public string Clip { get; init; } = "";

        public bool Loop { get; init; }

        public float Volume { get; set; }

        public bool Paused { get; set; }

        public bool Ended { get; set; }
    }
}
