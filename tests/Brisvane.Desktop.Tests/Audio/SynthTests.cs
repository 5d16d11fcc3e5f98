/*
 * Checks the synthesised sounds as raw 16-bit samples, without playing them: length, loudness and
 * quiet ends for the effects, then the music loop and the bytes of its wave file.
 */
using System.Buffers.Binary;
using Brisvane.Desktop.Audio;
using Brisvane.Engine.Audio;

namespace Brisvane.Desktop.Tests.Audio;

public sealed class SynthTests
{
    public static TheoryData<string> EffectIds => [AudioClips.Shot, AudioClips.Hit, AudioClips.Coin, AudioClips.LevelUp, AudioClips.Click, AudioClips.Explosion, AudioClips.Boss];

    [Theory]
    [MemberData(nameof(EffectIds))]
    public void Every_effect_is_short_audible_and_starts_and_ends_silent(string id)
    {
        // Single also fails the test when an id has no effect or more than one.
        short[] samples = Synth.Effects().Single(e => e.Id == id).Samples;
        double seconds = samples.Length / (double)Synth.SampleRate;
        Assert.InRange(seconds, 0.02, 1.5);
        // Widened to int because Math.Abs on a short of -32768 throws an overflow exception.
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.True(peak > 3000, $"{id} peaks at {peak}: inaudible");
        Assert.True(Math.Abs((int)samples[0]) < 200 && Math.Abs((int)samples[^1]) < 200, $"{id} clicks at its ends");
    }

    [Fact]
    public void The_music_loop_lasts_eight_bars_and_is_written_as_a_valid_wave_file()
    {
        short[] music = Synth.MusicLoop();
        Assert.InRange(music.Length / (double)Synth.SampleRate, 15, 20);
        // Looks at the loop's second second only, so a quiet opening does not matter.
        Assert.True(music.Skip(Synth.SampleRate).Take(Synth.SampleRate).Any(s => Math.Abs((int)s) > 2000), "the loop is silent");

        byte[] wav = Synth.ToWav(music);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(Synth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(music.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples follow the 44-byte header at 2 bytes each, so sample 1000 starts at byte 2044.
        Assert.Equal(music[1000], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2000)));
    }
}
