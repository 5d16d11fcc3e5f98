using Brisvane.Engine;
using Brisvane.Engine.Audio;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Managers;

/// <summary>
/// Plays music and sound clips, one audio source per clip, each known by an audio code counted from 1. The saved
/// sound and music switches mute or restore every playing source of their kind without stopping it, so music
/// turned back on continues where it is. Finished clips are swept up at the next play.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";

    /// <summary>A looping clip started when the manager starts (the scene's music); empty for none.</summary>
    public string startMusic = "";

    public float startMusicVolume = 0.6f;

    private readonly Dictionary<int, AudioSourceData> sourceMedia = [];
    private readonly List<int> _ended = [];
    private SavableValue<bool> isSoundEnable = null!;
    private SavableValue<bool> isMusicEnable = null!;
    private int audioCodeIndex;

    public bool SoundEnable
    {
        get => isSoundEnable.Value;
        set => SetSwitch(isSoundEnable, value, music: false);
    }

    public bool MusicEnable
    {
        get => isMusicEnable.Value;
        set => SetSwitch(isMusicEnable, value, music: true);
    }

    /// <summary>Live clips (for diagnostics and tests).</summary>
    public int ClipCount => sourceMedia.Count;

    /// <summary>Raised after either switch took a new value (the settings panel's icons follow it).</summary>
    public event Action? OnSwitchesChanged;

    public int PlayMusic(string clip, float volume) => Play(clip, volume, isMusic: true);

    public int PlaySound(string clip, float volume) => Play(clip, volume, isMusic: false);

    public void StopPlayingClip(int audioCode)
    {
        if (!sourceMedia.Remove(audioCode, out AudioSourceData? data))
        {
            return;
        }

        data.Source.Stop();
        data.Source.SceneObject.Destroy();
    }

    public void PausePlayingClip(int audioCode)
    {
        if (sourceMedia.TryGetValue(audioCode, out AudioSourceData? data))
        {
            data.Source.Pause();
            data.IsOnPause = true;
        }
    }

    public void UnpausePlayingClip(int audioCode)
    {
        if (sourceMedia.TryGetValue(audioCode, out AudioSourceData? data))
        {
            data.Source.Resume();
            data.IsOnPause = false;
        }
    }

    public bool IsClipPlaying(int audioCode) => sourceMedia.TryGetValue(audioCode, out AudioSourceData? data) && data.Source.IsPlaying;

    /// <summary>The record of a live clip, or null once it ended or was stopped.</summary>
    public AudioSourceData? GetClip(int audioCode) => sourceMedia.GetValueOrDefault(audioCode);

    protected override void Awake()
    {
        base.Awake();
        isSoundEnable = new SavableValue<bool>(SoundKey, true);
        isMusicEnable = new SavableValue<bool>(MusicKey, true);
    }

    protected override void Start()
    {
        if (startMusic.Length > 0)
        {
            PlayMusic(startMusic, startMusicVolume);
        }
    }

    // Looked up at every play: the desktop may open its device after the scene was built.
    private IAudio Audio
    {
        get
        {
            if (Host.TryGetService(out IAudio? audio))
            {
                return audio!;
            }

            // Headless hosts have no device; they get silence that keeps the same bookkeeping.
            var silent = new NullAudio();
            Host.SetService<IAudio>(silent);
            return silent;
        }
    }

    private int Play(string clip, float volume, bool isMusic)
    {
        ScanForEndedSounds();
        int audioCode = ++audioCodeIndex;

        SceneObject child = Scene.CreateObject(clip, Transform);
        AudioSource source = child.AddComponent<AudioSource>();
        source.Setup(Audio, clip, loop: isMusic);

        var data = new AudioSourceData(source, audioCode, Math.Clamp(volume, 0f, 1f), isMusic);
        bool audible = isMusic ? isMusicEnable.Value : isSoundEnable.Value;
        source.Play(audible ? data.RequestedVolume : 0f);

        sourceMedia.Add(audioCode, data);
        return audioCode;
    }

    /// <summary>Forgets every clip that stopped by itself; paused clips stay.</summary>
    private void ScanForEndedSounds()
    {
        foreach (KeyValuePair<int, AudioSourceData> pair in sourceMedia)
        {
            if (!pair.Value.IsOnPause && !pair.Value.Source.IsPlaying)
            {
                _ended.Add(pair.Key);
            }
        }

        for (int i = 0; i < _ended.Count; i++)
        {
            if (sourceMedia.Remove(_ended[i], out AudioSourceData? data))
            {
                data.Source.SceneObject.Destroy();
            }
        }

        _ended.Clear();
    }

    private void SetSwitch(SavableValue<bool> saved, bool value, bool music)
    {
        if (saved.Value == value)
        {
            return;
        }

        foreach (AudioSourceData data in sourceMedia.Values)
        {
            if (data.IsMusic == music)
            {
                data.Source.SetVolume(value ? data.RequestedVolume : 0f);
            }
        }

        saved.Value = value;
        OnSwitchesChanged?.Invoke();
    }
}
