/*
 * Generates repeatable random numbers from four 32-bit state words that the constructor fills from
 * one 64-bit seed. NextUInt advances that state, and Value and both Range methods scale one draw
 * from it. Replaying a run therefore needs the same seed and the same calls in the same order.
 */
namespace Brisvane.Engine;

/// <summary>
/// xoshiro128** seeded through splitmix64: fast, allocation-free and the same sequence on every platform
/// and runtime version (System.Random's seeded sequence is not promised to stay the same).
/// </summary>
public sealed class SeededRandom : IRandom
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public SeededRandom(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        ulong a = SplitMix(ref x);
        ulong b = SplitMix(ref x);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        // An all-zero state would only ever produce zeros, because shifts, XORs and rotations
        // cannot set a bit.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    public ulong Seed { get; }

    /// <summary>
    /// The top 24 bits fit a float exactly, and dividing by their maximum makes both 0 and 1
    /// reachable.
    /// </summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    public static SeededRandom FromTime() => new((ulong)Environment.TickCount64 ^ (ulong)DateTime.UtcNow.Ticks);

    public int Range(int minInclusive, int maxExclusive)
    {
        // An empty range returns without drawing, so the sequence does not advance.
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // The high half of the product scales the draw into the span: 0x80000000 with span 6 gives
        // 3.
        return (int)(minInclusive + (long)(((ulong)NextUInt() * span) >> 32));
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * Value);

    public uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
