/*
 * Checks how a Mover drives a navigation agent when told to move, cancel or change speed, with
 * each result read back from the agent. Both tests use a bare host and run no frame, so they see
 * the direct effect of the call and not travel over time.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Navigation;
using Brisvane.Engine.Save;
using Brisvane.Player;

namespace Brisvane.Game.Tests.Player;

public sealed class MoverTests
{
    [Fact]
    public void DoMove_resumes_the_agent_toward_the_absolute_point_and_Cancel_holds_it()
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        SceneObject unit = host.ActiveScene.CreateObject("Unit");
        unit.Transform.Position = new Vector3(5f, 0f, 5f);
        NavAgent agent = unit.AddComponent<NavAgent>();
        var mover = new Mover(agent);

        mover.Cancel();
        Assert.True(agent.IsStopped);

        // The unit stands at (5, 0, 5), so a point taken as an offset would give (6, 0, 7)
        // instead.
        mover.DoMove(new Vector3(1f, 0f, 2f));
        Assert.False(agent.IsStopped);
        Assert.Equal(new Vector3(1f, 0f, 2f), agent.Destination);

        mover.ChangeSpeed(4.5f);
        Assert.Equal(4.5f, agent.Speed);
    }

    /// <summary>
    /// NaN is listed because it fails every ordered comparison, so a plain "speed &lt;= 0" test
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Speed_of_zero_or_less_is_refused_and_the_agent_keeps_its_speed(float speed)
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        NavAgent agent = host.ActiveScene.CreateObject("Unit").AddComponent<NavAgent>();
        agent.Speed = 3f;
        var mover = new Mover(agent);

        ArgumentOutOfRangeException e = Assert.Throws<ArgumentOutOfRangeException>(() => mover.ChangeSpeed(speed));

        Assert.Equal("speed", e.ParamName);
        Assert.StartsWith("Speed must be positive and bigger than zero", e.Message);
        Assert.Equal(3f, agent.Speed);
    }
}
