/*
 * Checks two small components on a bare host, one that removes its object after a delay and one
 * that turns its object toward a target. Frames are run with chosen lengths, so elapsed time is
 * exact to within rounding.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Save;

namespace Brisvane.Game.Tests.Player;

public sealed class SmallComponentTests
{
    [Fact]
    public void Substitution_log_removes_itself_two_seconds_after_it_starts()
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        SceneObject log = host.ActiveScene.CreateObject("Log");
        log.AddComponent<KawarimiNoJutsu>();

        // 19 frames of 0.1 s make 1.9 s, just short of the limit.
        for (int i = 0; i < 19; i++)
        {
            host.RunFrame(0.1);
        }

        Assert.False(log.IsDestroyed);
        // Twenty added steps of 0.1 can end a hair below 2 in floating point, so a second frame
        // takes the total clearly past it.
        host.RunFrame(0.1);
        host.RunFrame(0.1);
        Assert.True(log.IsDestroyed);
    }

    [Fact]
    public void LookAt_turns_its_object_toward_the_target_every_frame_and_rests_without_one()
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        SceneObject target = host.ActiveScene.CreateObject("Target");
        SceneObject watcher = host.ActiveScene.CreateObject("Watcher");
        LookAt look = watcher.AddComponent<LookAt>();
        host.RunFrame(0.02);
        Assert.Equal(Quaternion.Identity, watcher.Transform.Rotation);

        look.SetLookAt(target.Transform);
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        host.RunFrame(0.02);
        Assert.True(Vector3.Dot(watcher.Transform.Forward, Vector3.UnitX) > 0.999f);

        // The target moves without a new SetLookAt call, so the component must read its position
        // afresh each frame. A dot product above 0.999 means within about 2.6 degrees.
        target.Transform.Position = new Vector3(0f, 0f, -5f);
        host.RunFrame(0.02);
        Assert.True(Vector3.Dot(watcher.Transform.Forward, -Vector3.UnitZ) > 0.999f);
    }
}
