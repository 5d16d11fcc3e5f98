namespace Brisvane.Engine.Audio;

/// <summary>
/// Sound for the game: short effects and looping music by clip id ("shot", "hit", "coin", "level_up", "click",
/// "explosion", "boss", "music"). Every play returns a handle (from 1 upward, 0 when nothing could play) that can
/// be paused, resumed, stopped, re-volumed and asked whether it still plays. The switches mute without stopping:
/// a clip started while its switch is off plays silently and becomes audible when the switch comes back on.
/// A machine without a sound device behaves the same, silently. Main thread only.
/// </summary>
public interface IAudio
{
    bool SoundEnabled { get; set; }

    bool MusicEnabled { get; set; }

    /// <summary>Plays a one-shot effect. Volume 0..1, pitch 1 = as recorded.</summary>
    int PlaySound(string id, float volume = 1f, float pitch = 1f);

    /// <summary>Starts a looping music clip, replacing the current music.</summary>
    int PlayMusic(string id, float volume = 1f);

    void StopMusic();

    void Stop(int handle);

    void Pause(int handle);

    void Resume(int handle);

    bool IsPlaying(int handle);

    void SetVolume(int handle, float volume);

    /// <summary>Advances streaming and retires finished voices; the desktop calls it once per frame.</summary>
    void Update();
}
