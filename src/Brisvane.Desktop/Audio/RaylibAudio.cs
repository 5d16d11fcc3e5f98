/*
 * Plays synthesised effects and one music loop through raylib, or passes calls to a NullAudio when
 * no device is ready. Open decides between the two once, and the constructor then loads all effect
 * clips. Playing returns a handle, and the other calls look that handle up, first as the current
 * music and then among the sound voices; unknown or outdated handles do nothing. Update has to be
 * called regularly while music plays, and Dispose releases the raylib objects before closing the
 * device.
 */
using System.Runtime.InteropServices;
using Brisvane.Engine.Audio;
using Brisvane.Engine.Logging;
using Raylib_cs;

namespace Brisvane.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip has a few voices (sound aliases sharing one buffer), so
/// rapid shots overlap instead of cutting each other off; when all are busy the oldest is reused. Music is a
/// looping stream. Without a sound device everything is kept as silent bookkeeping, so the game goes on.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private const int VoicesPerClip = 6;

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Sound voices by handle. An entry outlives the end of its sound and goes when its slot is
    /// reused or Stop is called, so there are never more entries than slots.
    /// </summary>
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly HashSet<string> _unknownReported = new(StringComparer.Ordinal);
    /// <summary>
    /// Set exactly when there is no device; the methods below test it before they touch raylib.
    /// </summary>
    private readonly NullAudio? _silent;
    private Music _music;
    /// <summary>
    /// Native copy of the music file, owned by this object and freed in Dispose.
    /// </summary>
    private void* _musicData;
    private bool _musicLoaded;
    /// <summary>
    /// Handle of the current music, 0 when none is started. The stream can be loaded while this is
    /// 0.
    /// </summary>
    private int _musicHandle;
    private float _musicVolume = 1f;
    private bool _musicPaused;
    /// <summary>
    /// Shared by sounds and music, so one number never names both. It is raised before use, which
    /// leaves 0 to mean that nothing was played.
    /// </summary>
    private int _nextHandle;
    private bool _soundEnabled = true;
    private bool _musicEnabled = true;
    /// <summary>
    /// Grows with each sound started; a smaller stamp in a clip means an older sound.
    /// </summary>
    private long _stamp;

    private RaylibAudio(bool device)
    {
        if (!device)
        {
            _silent = new NullAudio();
            return;
        }

        foreach ((string id, short[] samples) in Synth.Effects())
        {
            _clips[id] = LoadClip(samples);
        }
    }

    /// <summary>True when a sound device plays; false when running silently.</summary>
    public bool HasDevice => _silent is null;

    public bool SoundEnabled
    {
        get => _soundEnabled;
        set
        {
            if (_soundEnabled == value)
            {
                return;
            }

            _soundEnabled = value;
            if (_silent is not null)
            {
                _silent.SoundEnabled = value;
                return;
            }

            // Only the volume sent to raylib changes. Each voice keeps its own, so switching sound
            // back on restores a voice at 0.4 to 0.4.
            foreach (KeyValuePair<int, Voice> pair in _voices)
            {
                Raylib.SetSoundVolume(pair.Value.Sound, value ? pair.Value.Volume : 0f);
            }
        }
    }

    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            if (_musicEnabled == value)
            {
                return;
            }

            _musicEnabled = value;
            if (_silent is not null)
            {
                _silent.MusicEnabled = value;
            }
            else if (_musicLoaded)
            {
                Raylib.SetMusicVolume(_music, value ? _musicVolume : 0f);
            }
        }
    }

    /// <summary>Opens the device; keeps the switches of the audio it replaces.</summary>
    public static RaylibAudio Open(IAudio? previous)
    {
        bool ready = false;
        if (SoundOutput.MayExist)
        {
            Raylib.InitAudioDevice();
            // Opening can fail even where a device may exist, so raylib is asked for the outcome.
            ready = Raylib.IsAudioDeviceReady();
        }

        if (!ready)
        {
            Log.Info("No sound device: the game runs silently.");
        }

        var audio = new RaylibAudio(ready);
        if (previous is not null)
        {
            audio.SoundEnabled = previous.SoundEnabled;
            audio.MusicEnabled = previous.MusicEnabled;
        }

        return audio;
    }

    public int PlaySound(string id, float volume = 1f, float pitch = 1f)
    {
        if (_silent is not null)
        {
            return _silent.PlaySound(id, volume, pitch);
        }

        if (!_clips.TryGetValue(id, out Clip? clip))
        {
            ReportUnknown(id);
            return 0;
        }

        // A free voice, else the one that started longest ago.
        int pick = 0;
        // Slot 0 is the first candidate and the first free slot ends the search. With all six busy
        // and stamps 7, 3, 5, 9, 4, 8, slot 1 is taken.
        for (int i = 0; i < clip.Voices.Length; i++)
        {
            // Raylib reports a paused sound as not playing, so without the second test a paused
            // voice would count as free.
            if (!Raylib.IsSoundPlaying(clip.Voices[i]) && !IsPausedVoice(clip, i))
            {
                pick = i;
                break;
            }

            if (clip.Started[i] < clip.Started[pick])
            {
                pick = i;
            }
        }

        // The slot's former handle is forgotten, so a later Stop or SetVolume with it cannot reach
        // the new sound.
        if (clip.Owner[pick] != 0)
        {
            _voices.Remove(clip.Owner[pick]);
        }

        int handle = ++_nextHandle;
        Sound sound = clip.Voices[pick];
        float v = Math.Clamp(volume, 0f, 1f);
        // Stopped first, so a sound still playing in this slot is not heard with the new volume
        // and pitch.
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, _soundEnabled ? v : 0f);
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(sound);
        clip.Owner[pick] = handle;
        clip.Started[pick] = ++_stamp;
        // Keeps the wanted volume even while sound is off and raylib was given 0, so the switch
        // can restore it.
        _voices[handle] = new Voice(clip, pick, sound, v, false);
        return handle;
    }

    public int PlayMusic(string id, float volume = 1f)
    {
        if (_silent is not null)
        {
            return _silent.PlayMusic(id, volume);
        }

        if (id != AudioClips.Music)
        {
            ReportUnknown(id);
            return 0;
        }

        // The previous music's handle becomes invalid here, even though the same loaded stream is
        // played again.
        StopMusic();
        EnsureMusic();
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetMusicVolume(_music, _musicEnabled ? _musicVolume : 0f);
        Raylib.PlayMusicStream(_music);
        _musicPaused = false;
        _musicHandle = ++_nextHandle;
        return _musicHandle;
    }

    public void StopMusic()
    {
        if (_silent is not null)
        {
            _silent.StopMusic();
            return;
        }

        if (_musicHandle != 0)
        {
            Raylib.StopMusicStream(_music);
            _musicHandle = 0;
            _musicPaused = false;
        }
    }

    /// <summary>
    /// The test against 0 matters in this and the following methods: with no music _musicHandle is
    /// 0 as well, and handle 0 would pass for the music.
    /// </summary>
    public void Stop(int handle)
    {
        if (_silent is not null)
        {
            _silent.Stop(handle);
        }
        else if (handle != 0 && handle == _musicHandle)
        {
            StopMusic();
        }
        else if (_voices.Remove(handle, out Voice voice))
        {
            Raylib.StopSound(voice.Sound);
            voice.Clip.Owner[voice.Slot] = 0;
        }
    }

    public void Pause(int handle)
    {
        if (_silent is not null)
        {
            _silent.Pause(handle);
        }
        else if (handle != 0 && handle == _musicHandle)
        {
            Raylib.PauseMusicStream(_music);
            _musicPaused = true;
        }
        else if (_voices.TryGetValue(handle, out Voice voice) && !voice.Paused)
        {
            Raylib.PauseSound(voice.Sound);
            // Voice is a value type, so the changed copy has to be written back to the dictionary.
            _voices[handle] = voice with { Paused = true };
        }
    }

    public void Resume(int handle)
    {
        if (_silent is not null)
        {
            _silent.Resume(handle);
        }
        else if (handle != 0 && handle == _musicHandle)
        {
            Raylib.ResumeMusicStream(_music);
            _musicPaused = false;
        }
        else if (_voices.TryGetValue(handle, out Voice voice) && voice.Paused)
        {
            Raylib.ResumeSound(voice.Sound);
            _voices[handle] = voice with { Paused = false };
        }
    }

    public bool IsPlaying(int handle)
    {
        if (_silent is not null)
        {
            return _silent.IsPlaying(handle);
        }

        if (handle != 0 && handle == _musicHandle)
        {
            // The music loops and does not end by itself, so it counts as playing until paused or
            // stopped.
            return !_musicPaused;
        }

        return _voices.TryGetValue(handle, out Voice voice) && !voice.Paused && Raylib.IsSoundPlaying(voice.Sound);
    }

    public void SetVolume(int handle, float volume)
    {
        float v = Math.Clamp(volume, 0f, 1f);
        if (_silent is not null)
        {
            _silent.SetVolume(handle, v);
        }
        else if (handle != 0 && handle == _musicHandle)
        {
            _musicVolume = v;
            Raylib.SetMusicVolume(_music, _musicEnabled ? v : 0f);
        }
        else if (_voices.TryGetValue(handle, out Voice voice))
        {
            _voices[handle] = voice with { Volume = v };
            Raylib.SetSoundVolume(voice.Sound, _soundEnabled ? v : 0f);
        }
    }

    public void Update()
    {
        if (_silent is not null)
        {
            _silent.Update();
            return;
        }

        // Raylib refills a stream's buffers only in this call; if it comes too rarely the music
        // breaks up.
        if (_musicHandle != 0 && !_musicPaused)
        {
            Raylib.UpdateMusicStream(_music);
        }
    }

    public void Dispose()
    {
        if (_silent is not null)
        {
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.CloseAudioDevice();
            }

            return;
        }

        StopMusic();
        if (_musicLoaded)
        {
            // The stream reads from _musicData, so it has to be unloaded before that memory is
            // freed.
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(_musicData);
            _musicLoaded = false;
        }

        foreach (Clip clip in _clips.Values)
        {
            // Aliases from slot 1 on share the sample buffer of slot 0, so they go first and the
            // real sound last.
            for (int i = 1; i < clip.Voices.Length; i++)
            {
                Raylib.UnloadSoundAlias(clip.Voices[i]);
            }

            Raylib.UnloadSound(clip.Voices[0]);
        }

        _clips.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }

    private static Clip LoadClip(short[] samples)
    {
        // The array is pinned only while loading; raylib copies the samples into a buffer of its
        // own.
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = Synth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            Sound first = Raylib.LoadSoundFromWave(wave);
            var voices = new Sound[VoicesPerClip];
            voices[0] = first;
            for (int i = 1; i < voices.Length; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(first);
            }

            return new Clip(voices);
        }
    }

    private bool IsPausedVoice(Clip clip, int slot) =>
        clip.Owner[slot] != 0 && _voices.TryGetValue(clip.Owner[slot], out Voice v) && v.Paused;

    private void EnsureMusic()
    {
        if (_musicLoaded)
        {
            return;
        }

        // The stream decodes from this memory for as long as it plays, so it lives in native memory.
        byte[] wav = Synth.ToWav(Synth.MusicLoop());
        _musicData = NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicData, wav.Length));
        // Raylib chooses its decoder by this extension and expects a C string, hence the explicit
        // zero at the end.
        fixed (byte* ext = ".wav\0"u8)
        {
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)_musicData, wav.Length);
        }

        _music.Looping = true;
        _musicLoaded = true;
    }

    private void ReportUnknown(string id)
    {
        // Add returns false for a name already seen, so a missing clip requested again and again
        // is logged once.
        if (_unknownReported.Add(id))
        {
            Log.Warning($"No sound clip named '{id}'.");
        }
    }

    private sealed class Clip(Sound[] voices)
    {
        public Sound[] Voices { get; } = voices;

        /// <summary>
        /// Handle of the sound last started in each slot, 0 when never used or stopped by handle.
        /// It must match the key in _voices.
        /// </summary>
        public int[] Owner { get; } = new int[voices.Length];

        public long[] Started { get; } = new long[voices.Length];
    }

    private readonly record struct Voice(Clip Clip, int Slot, Sound Sound, float Volume, bool Paused);
}
