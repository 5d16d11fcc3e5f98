/*
 * Checks NullAudio's bookkeeping of what counts as playing, using a clock the tests set by hand,
 * so lengths and pauses are exact and nothing waits.
 */
using Brisvane.Engine.Audio;

namespace Brisvane.Engine.Tests.Audio;

public sealed class NullAudioTests
{
    /// <summary>
    /// Read by the audio through a lambda, so assigning it moves time at once.
    /// </summary>
    private double _now;

    [Fact]
    public void Silent_one_shots_play_for_their_length_and_pausing_keeps_the_time_left()
    {
        var audio = new NullAudio(() => _now) { OneShotSeconds = 0.5 };
        int first = audio.PlaySound(AudioClips.Shot);
        int second = audio.PlaySound(AudioClips.Coin);
        // Handles are given out in sequence.
        Assert.Equal(first + 1, second);
        Assert.True(audio.IsPlaying(first));

        _now = 0.2;
        audio.Pause(first);
        Assert.False(audio.IsPlaying(first));
        _now = 10;
        audio.Update();
        Assert.False(audio.IsPlaying(second)); // ended and retired
        // Resumed at 10 with 0.3 s left, the sound must end at 10.3; the checks at 10.29 and 10.31
        // sit on either side.
        audio.Resume(first);
        Assert.True(audio.IsPlaying(first)); // 0.3 s were left when it paused
        _now = 10.29;
        Assert.True(audio.IsPlaying(first));
        _now = 10.31;
        Assert.False(audio.IsPlaying(first));
    }

    [Fact]
    public void Music_plays_until_stopped_or_replaced()
    {
        var audio = new NullAudio(() => _now);
        int music = audio.PlayMusic(AudioClips.Music);
        // An hour passes, so music can't have a length as one-shots do.
        _now = 3600;
        audio.Update();
        Assert.True(audio.IsPlaying(music));

        int next = audio.PlayMusic(AudioClips.Music);
        Assert.False(audio.IsPlaying(music));
        Assert.True(audio.IsPlaying(next));
        audio.StopMusic();
        Assert.False(audio.IsPlaying(next));
        audio.Stop(12345); // unknown handles are ignored
    }
}
