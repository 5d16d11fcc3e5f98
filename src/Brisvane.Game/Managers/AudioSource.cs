using Brisvane.Engine;
using Brisvane.Engine.Audio;

namespace Brisvane.Managers;

/// <summary>
/// One playing clip on the engine's audio device: the scene object that carries it owns the voice, so destroying
/// the object stops the clip.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudio? _audio;
    private int _handle;

    public string Clip { get; private set; } = "";

    public bool Loop { get; private set; }

    public float Volume { get; private set; }

    /// <summary>The device's handle of the voice; 0 before playing or when the device could not play it.</summary>
    public int Handle => _handle;

    public bool IsPlaying => _audio is not null && _handle != 0 && _audio.IsPlaying(_handle);

    public void Setup(IAudio audio, string clip, bool loop)
    {
        _audio = audio;
        Clip = clip;
        Loop = loop;
    }

    public void Play(float volume)
    {
        if (_audio is null)
        {
            return;
        }

        Volume = volume;
        _handle = Loop ? _audio.PlayMusic(Clip, volume) : _audio.PlaySound(Clip, volume);
    }

    public void SetVolume(float volume)
    {
        Volume = volume;
        if (_audio is not null && _handle != 0)
        {
            _audio.SetVolume(_handle, volume);
        }
    }

    public void Stop()
    {
        if (_audio is not null && _handle != 0)
        {
            _audio.Stop(_handle);
        }

        _handle = 0;
    }

    public void Pause()
    {
        if (_audio is not null && _handle != 0)
        {
            _audio.Pause(_handle);
        }
    }

    public void Resume()
    {
        if (_audio is not null && _handle != 0)
        {
            _audio.Resume(_handle);
        }
    }

    protected override void OnDestroy() => Stop();
}
