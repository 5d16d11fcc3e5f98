/*
 * Checks SoundManager against a FakeAudio device: codes, volumes, the sound and music switches,
 * pausing, and the removal of finished clips. Start builds a host over a given store, registers
 * the device and then adds the manager; calling it again with the same store acts as a restart of
 * the game. A play returns the manager's own code, and VoiceOf follows it through the clip's
 * source to the device's handle and the recorded voice. Volume is therefore seen on two sides, as
 * the clip's RequestedVolume and as what the device was told.
 */
using Brisvane.Engine.Audio;
using Brisvane.Engine.Save;
using Brisvane.Managers;

namespace Brisvane.Game.Tests.Managers;

[Collection("Statics")]
public sealed class SoundManagerTests : IDisposable
{
    private readonly FakeAudio _audio = new();
    private FlowHost _flow = new();
    private SoundManager _sound = null!;

    public SoundManagerTests() => Start(new MemoryPreferenceStore());

    public void Dispose() => _flow.Dispose();

    private void Start(MemoryPreferenceStore store)
    {
        // The previous host is closed first, since its Dispose would otherwise clear the store
        // that the new one has just set.
        _flow.Dispose();
        _flow = new FlowHost(store);
        _flow.Host.SetService<IAudio>(_audio);
        _sound = _flow.Add<SoundManager>();
        _flow.Run();
    }

    /// <summary>
    /// Works only while the manager still knows the code; after a stop or a sweep GetClip returns
    /// null.
    /// </summary>
    private FakeAudio.Voice VoiceOf(int code) => _audio.Voices[_sound.GetClip(code)!.Source.Handle];

    [Fact]
    public void Plays_get_consecutive_codes_from_one_each_with_its_own_source()
    {
        int first = _sound.PlaySound(AudioClips.Shot, 0.5f);
        int second = _sound.PlayMusic(AudioClips.Music, 0.8f);
        _flow.Run();

        Assert.Equal(1, first);
        Assert.Equal(2, second);
        Assert.NotNull(_flow.Scene.Find(AudioClips.Shot));
        Assert.NotNull(_flow.Scene.Find(AudioClips.Music));
        Assert.False(VoiceOf(first).Loop);
        Assert.True(VoiceOf(second).Loop);
        Assert.Equal(0.8f, VoiceOf(second).Volume);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void The_requested_volume_is_clamped(float asked, float kept)
    {
        int code = _sound.PlaySound(AudioClips.Hit, asked);

        // The clamped value is what the clip remembers as well as what the device gets, so a later
        // unmute cannot bring back 1.5.
        Assert.Equal(kept, _sound.GetClip(code)!.RequestedVolume);
        Assert.Equal(kept, VoiceOf(code).Volume);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_played_while_its_switch_is_off_is_silent_until_the_switch_comes_on(bool music)
    {
        SetSwitch(music, false);
        int code = music ? _sound.PlayMusic(AudioClips.Music, 0.7f) : _sound.PlaySound(AudioClips.Coin, 0.7f);
        int other = music ? _sound.PlaySound(AudioClips.Coin, 0.4f) : _sound.PlayMusic(AudioClips.Music, 0.4f);
        Assert.Equal(0f, VoiceOf(code).Volume);
        Assert.Equal(0.4f, VoiceOf(other).Volume); // the other kind is not affected

        SetSwitch(music, true);

        // The 0.7 asked for while muted was remembered and now reaches the device, without a new
        // play.
        Assert.Equal(0.7f, VoiceOf(code).Volume);
        Assert.True(_sound.IsClipPlaying(code)); // muted, never stopped

        SetSwitch(music, false);
        Assert.Equal(0f, VoiceOf(code).Volume);
        Assert.Equal(0.4f, VoiceOf(other).Volume);
    }

    [Fact]
    public void The_switches_persist_and_setting_the_same_value_changes_nothing()
    {
        int changes = 0;
        _sound.OnSwitchesChanged += () => changes++;
        int code = _sound.PlaySound(AudioClips.Click, 0.6f);
        // This leaves a mark on the device: if setting the switch to its present value applied
        // volumes again, 0.25 would go back to 0.6.
        VoiceOf(code).Volume = 0.25f; // something else changed the device volume

        _sound.SoundEnable = true;
        Assert.Equal(0.25f, VoiceOf(code).Volume);
        Assert.Equal(0, changes);

        _sound.SoundEnable = false;
        _sound.MusicEnable = false;
        Assert.Equal(2, changes);
        Assert.Equal("false", _flow.Store.GetString("Sound", ""));
        Assert.Equal("false", _flow.Store.GetString("Music", ""));

        // A new host and manager over the same store, so the switches can only come from what was
        // saved.
        Start(_flow.Store);
        Assert.False(_sound.SoundEnable);
        Assert.False(_sound.MusicEnable);
    }

    [Fact]
    public void Ended_clips_are_swept_at_the_next_play_but_a_paused_one_survives_and_resumes()
    {
        int paused = _sound.PlaySound(AudioClips.Explosion, 1f);
        int ended = _sound.PlaySound(AudioClips.Hit, 1f);
        _sound.PausePlayingClip(paused);
        _audio.End(ended);
        // A paused clip reports not playing, just as an ended one does, so the sweep has to go by
        // the pause mark as well to spare it.
        Assert.False(_sound.IsClipPlaying(paused));

        _sound.PlaySound(AudioClips.Coin, 1f);
        // The second play sweeps again, and the paused clip has to survive that too.
        _sound.PlaySound(AudioClips.Coin, 1f);
        _flow.Run();

        Assert.Null(_sound.GetClip(ended));
        Assert.Null(_flow.Scene.Find(AudioClips.Hit));
        Assert.NotNull(_sound.GetClip(paused));
        Assert.True(_sound.GetClip(paused)!.IsOnPause);

        _sound.UnpausePlayingClip(paused);
        Assert.True(_sound.IsClipPlaying(paused));
        Assert.False(_sound.GetClip(paused)!.IsOnPause);
    }

    [Fact]
    public void Stopping_removes_the_clip_and_its_object_and_unknown_codes_are_ignored()
    {
        int code = _sound.PlayMusic(AudioClips.Music, 1f);
        // Taken before the stop, because afterwards the code no longer leads to a clip.
        int handle = _sound.GetClip(code)!.Source.Handle;

        _sound.StopPlayingClip(code);
        _flow.Run();

        Assert.False(_audio.Voices.ContainsKey(handle));
        Assert.Null(_sound.GetClip(code));
        Assert.Null(_flow.Scene.Find(AudioClips.Music));
        Assert.False(_sound.IsClipPlaying(code));

        // The code was valid a moment ago and 99 was never given out; both must pass without an
        // exception or a failure counted by the host.
        _sound.StopPlayingClip(code);
        _sound.PausePlayingClip(99);
        _sound.UnpausePlayingClip(99);
        Assert.False(_sound.IsClipPlaying(99));
        Assert.Equal(0, _flow.Host.FailureCount);
    }

    [Fact]
    public void The_scene_music_starts_with_the_manager_and_dies_with_it()
    {
        _flow.Dispose();
        _flow = new FlowHost();
        _flow.Host.SetService<IAudio>(_audio);
        // startMusic is set before the component is added, so it is there when the manager starts,
        // and the music takes code 1 as the first play.
        var manager = _flow.Scene.CreateObject("SoundManager").AddComponent(new SoundManager { startMusic = AudioClips.Music });
        _flow.Run();

        Assert.Equal(1, manager.ClipCount);
        Assert.True(manager.IsClipPlaying(1));

        manager.SceneObject.Destroy();
        _flow.Run();
        // Stop alone removes a voice from the device, so an empty list means the music was really
        // stopped, not just left without an owner.
        Assert.Empty(_audio.Voices);
    }

    private void SetSwitch(bool music, bool value)
    {
        if (music)
        {
            _sound.MusicEnable = value;
        }
        else
        {
            _sound.SoundEnable = value;
        }
    }
}
