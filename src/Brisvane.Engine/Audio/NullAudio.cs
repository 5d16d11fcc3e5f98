namespace Brisvane.Engine.Audio;

/// <summary>
/// Silence with the same bookkeeping as a real device: handles count up, one-shots end after their clip's
/// nominal length in real time and music plays until stopped. Used headless and when no sound device exists.
/// </summary>
public sealed class NullAudio : IAudio
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private readonly Func<double> _clock;
    private int _nextHandle;
    private int _musicHandle;

    /// <param name="clock">Real seconds (for when silent one-shots end); by default a monotonic stopwatch.</param>
    public NullAudio(Func<double>? clock = null)
    {
        if (clock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }

        _clock = clock;
    }

    public bool SoundEnabled { get; set; } = true;

    public bool MusicEnabled { get; set; } = true;

    /// <summary>How long a silent one-shot counts as playing.</summary>
    public double OneShotSeconds { get; set; } = 0.5;

    public int PlaySound(string id, float volume = 1f, float pitch = 1f)
    {
        int handle = ++_nextHandle;
        _voices[handle] = new Voice(_clock() + OneShotSeconds, false);
        return handle;
    }

    public int PlayMusic(string id, float volume = 1f)
    {
        StopMusic();
        _musicHandle = ++_nextHandle;
        _voices[_musicHandle] = new Voice(double.PositiveInfinity, false);
        return _musicHandle;
    }

    public void StopMusic()
    {
        if (_musicHandle != 0)
        {
            _voices.Remove(_musicHandle);
            _musicHandle = 0;
        }
    }

    public void Stop(int handle) => _voices.Remove(handle);

    public void Pause(int handle)
    {
        if (_voices.TryGetValue(handle, out Voice v) && !v.Paused)
        {
            _voices[handle] = new Voice(v.EndsAt - _clock(), true);
        }
    }

    public void Resume(int handle)
    {
        if (_voices.TryGetValue(handle, out Voice v) && v.Paused)
        {
            // While paused EndsAt holds the time that was left.
            _voices[handle] = new Voice(_clock() + v.EndsAt, false);
        }
    }

    public bool IsPlaying(int handle) => _voices.TryGetValue(handle, out Voice v) && !v.Paused && v.EndsAt > _clock();

    public void SetVolume(int handle, float volume)
    {
    }

    public void Update()
    {
        double now = _clock();
        foreach (KeyValuePair<int, Voice> pair in _voices)
        {
            if (!pair.Value.Paused && pair.Value.EndsAt <= now)
            {
                _ended.Add(pair.Key);
            }
        }

        for (int i = 0; i < _ended.Count; i++)
        {
            _voices.Remove(_ended[i]);
        }

        _ended.Clear();
    }

    private readonly record struct Voice(double EndsAt, bool Paused);
}
