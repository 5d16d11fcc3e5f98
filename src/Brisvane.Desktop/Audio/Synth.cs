/*
 * Builds every clip through Render, which asks a per-sample function for the wave at each moment,
 * fades both ends, clamps the result and scales it to 16-bit. The sound methods differ only in
 * that function, mixing the oscillators at the bottom with decaying exponentials. Noise and filter
 * state live in captured locals created per call, so each clip starts from the same state and
 * depends on its samples being computed in order. Effects hands out the one-shots, while MusicLoop
 * is fetched separately and ToWav wraps any clip's samples as a file.
 */
using Brisvane.Engine.Audio;

namespace Brisvane.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code: short mono 16-bit clips built from oscillators, noise and envelopes, plus
/// an eight-bar music loop. Deterministic (fixed noise seed), so every run sounds the same.
/// </summary>
public static class Synth
{
    /// <summary>
    /// Render and ToWav both use this rate, so a clip's length and pitch survive the trip into a
    /// file.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>The one-shot clips by id.</summary>
    public static IEnumerable<(string Id, short[] Samples)> Effects()
    {
        // Iteration is lazy: a clip is rendered when the caller reaches it, and rendered again on
        // a second enumeration.
        yield return (AudioClips.Shot, Shot());
        yield return (AudioClips.Hit, Hit());
        yield return (AudioClips.Coin, Coin());
        yield return (AudioClips.LevelUp, LevelUp());
        yield return (AudioClips.Click, Click());
        yield return (AudioClips.Explosion, Explosion());
        yield return (AudioClips.Boss, Boss());
    }

    public static short[] Shot()
    {
        var noise = new Noise(11);
        return Render(0.09, (t, i) =>
        {
            double env = Math.Exp(-t * 45);
            // Because this is multiplied by t again as the phase, the heard pitch falls twice as
            // fast: 900 - 10000t, reaching zero just as the 0.09 s clip ends.
            double freq = 900 - (5000 * t);
            return ((Square(freq * t) * 0.35) + (noise.Next() * 0.45)) * env;
        });
    }

    public static short[] Hit()
    {
        var noise = new Noise(23);
        return Render(0.12, (t, i) =>
        {
            double env = Math.Exp(-t * 30);
            double freq = 180 - (600 * t);
            return ((Math.Sin(2 * Math.PI * freq * t) * 0.8) + (noise.Next() * 0.25 * Math.Exp(-t * 80))) * env;
        });
    }

    public static short[] Coin() => Render(0.22, (t, i) =>
    {
        double freq = t < 0.06 ? 988 : 1319;
        // The envelope restarts at 1 for the second note, so the decay is measured from 0.06 s.
        double env = t < 0.06 ? 1 : Math.Exp(-(t - 0.06) * 18);
        return Square(freq * t) * 0.3 * env;
    });

    public static short[] LevelUp()
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        return Render(0.6, (t, i) =>
        {
            // The cap lets the last note ring from 0.3 s to the end. At t = 0.25, n is 2 and local
            // is 0.05.
            int n = Math.Min(notes.Length - 1, (int)(t / 0.1));
            double local = t - (n * 0.1);
            double env = n == notes.Length - 1 ? Math.Exp(-local * 5) : Math.Exp(-local * 12);
            return ((Triangle(notes[n] * t) * 0.5) + (Square(notes[n] * 2 * t) * 0.08)) * env;
        });
    }

    public static short[] Click() => Render(0.035, (t, i) => Math.Sin(2 * Math.PI * 1800 * t) * Math.Exp(-t * 160) * 0.6);

    public static short[] Explosion()
    {
        var noise = new Noise(37);
        double low = 0;
        return Render(0.7, (t, i) =>
        {
            // One-pole low-pass whose cut-off falls as the blast fades.
            double cutoff = 0.35 * Math.Exp(-t * 4) + 0.02;
            // The filter's memory carries over from sample to sample: low moves a fraction of the
            // way to the new noise value, about 0.37 at the start and 0.04 at the end, which
            // darkens the rumble.
            low += (noise.Next() - low) * cutoff;
            double env = t < 0.01 ? t / 0.01 : Math.Exp(-t * 5);
            return ((low * 2.2) + (Math.Sin(2 * Math.PI * 55 * t) * 0.4)) * env;
        });
    }

    public static short[] Boss() => Render(1.3, (t, i) =>
    {
        double freq = 110 - (30 * t);
        double env = Math.Min(1, t / 0.05) * Math.Exp(-t * 1.8);
        // Swings the loudness between 0.7 and 1.3, seven times a second.
        double growl = 1 + (0.3 * Math.Sin(2 * Math.PI * 7 * t));
        return ((Saw(freq * t) * 0.35) + (Saw(freq * 1.5 * t) * 0.2) + (Math.Sin(2 * Math.PI * 55 * t) * 0.3)) * env * growl;
    });

    /// <summary>An upbeat eight-bar loop at 112 beats per minute: bass, arpeggio and a soft beat.</summary>
    public static short[] MusicLoop()
    {
        const double bpm = 112;
        double beat = 60 / bpm;
        int bars = 8;
        double length = bars * 4 * beat;
        double[] roots = [110.0, 87.31, 130.81, 98.0, 110.0, 87.31, 146.83, 98.0]; // Am F C G Am F Dm G
        // Semitone offsets from the bar's root, in the same order as roots; both arrays need one
        // entry per bar.
        int[][] chords = [[0, 3, 7], [0, 4, 7], [0, 4, 7], [0, 4, 7], [0, 3, 7], [0, 4, 7], [0, 3, 7], [0, 4, 7]];
        var noise = new Noise(5);
        return Render(length, (t, i) =>
        {
            // The cap keeps rounding at the very end from indexing past the last bar.
            int bar = Math.Min(bars - 1, (int)(t / (4 * beat)));
            double inBar = t - (bar * 4 * beat);
            double inBeat = inBar % beat;
            double eighth = beat / 2;
            int step = (int)(inBar / eighth);
            double inEighth = inBar - (step * eighth);
            double root = roots[bar];

            double bass = Triangle(root * 0.5 * t) * 0.32 * Math.Exp(-inBeat * 3);
            int[] chord = chords[bar];
            // Eighths walk the three chord notes, then repeat them an octave up. In bar 0, step 4
            // gives 220 * 2^(3/12) * 2, about 523 Hz.
            double noteFreq = root * 2 * Math.Pow(2, chord[step % 3] / 12.0) * (step % 6 >= 3 ? 2 : 1);
            double arp = Square(noteFreq * t) * 0.07 * Math.Exp(-inEighth * 9);
            double kick = Math.Sin(2 * Math.PI * (60 + (90 * Math.Exp(-inBeat * 30))) * inBeat) * Math.Exp(-inBeat * 14) * 0.45;
            double hat = step % 2 == 1 ? noise.Next() * 0.08 * Math.Exp(-inEighth * 60) : 0;
            double pad = (Math.Sin(2 * Math.PI * root * 2 * t) + Math.Sin(2 * Math.PI * root * 2 * Math.Pow(2, chord[1] / 12.0) * t)) * 0.04;
            // The layers' peak weights (0.32, 0.07, 0.45, 0.08, 0.08) add up to 1, so the mix
            // stays within Render's clamp; raising one means lowering another.
            return bass + arp + kick + hat + pad;
        });
    }

    /// <summary>A RIFF/WAVE file (16-bit mono PCM) holding <paramref name="samples"/>.</summary>
    public static byte[] ToWav(short[] samples)
    {
        int dataBytes = samples.Length * 2;
        // The 44 bytes are the header, and the stream writes straight into this fixed-size array,
        // so the fields below must fill it exactly.
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (short s in samples)
        {
            w.Write(s);
        }

        return bytes;
    }

    private static short[] Render(double seconds, Func<double, int, double> sample)
    {
        int count = (int)(seconds * SampleRate);
        var data = new short[count];
        // At most 110 samples (5 ms), or a quarter of a very short clip. If this comes to zero,
        // neither fade branch runs, so nothing divides by zero.
        int fade = Math.Min(count / 4, SampleRate / 200);
        for (int i = 0; i < count; i++)
        {
            double v = sample(i / (double)SampleRate, i);

            // Short fades at both ends so clips never click.
            if (i < fade)
            {
                v *= i / (double)fade;
            }
            else if (i >= count - fade)
            {
                v *= (count - 1 - i) / (double)fade;
            }

            data[i] = (short)(Math.Clamp(v, -1, 1) * 30000);
        }

        return data;
    }

    private static double Square(double phase) => phase - Math.Floor(phase) < 0.5 ? 1 : -1;

    private static double Saw(double phase) => (2 * (phase - Math.Floor(phase))) - 1;

    /// <summary>
    /// Phase counts cycles, not radians, in these three oscillators. Here phase 0 gives -1 and 0.5
    /// gives 1.
    /// </summary>
    private static double Triangle(double phase) => (4 * Math.Abs(phase - Math.Floor(phase + 0.5))) - 1;

    private sealed class Noise(uint seed)
    {
        /// <summary>
        /// The shifts in Next would leave a zero state at zero for good; adding 1 makes even seed 0
        /// start from a nonzero state.
        /// </summary>
        private uint _state = seed * 2654435761u + 1;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (double)uint.MaxValue * 2) - 1;
        }
    }
}
