using Brisvane.Engine;
using Brisvane.Engine.Save;

namespace Brisvane.Engine.Tests;

/// <summary>A headless host with an in-memory store and a seeded random source.</summary>
internal static class TestHost
{
    public const double Frame = 1.0 / 60.0;

    public static GameHost Create(ulong seed = 1) => new(new MemoryPreferenceStore(), new SeededRandom(seed));

    public static void Run(this GameHost host, int frames, double dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame(dt);
        }
    }
}
