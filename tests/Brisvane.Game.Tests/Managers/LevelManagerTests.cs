/*
 * Checks how LevelManager moves through its list of playable scenes, saves the position and
 * survives the loads it starts. LevelIndex is a position in playableLevel, and the entry found
 * there picks the scene, so the two numbers can differ. Each test runs a frame to start the
 * manager, asks for a load and runs another before looking at the result.
 */
using Brisvane.Engine.Save;
using Brisvane.Managers;

namespace Brisvane.Game.Tests.Managers;

[Collection("Statics")]
public sealed class LevelManagerTests : IDisposable
{
    private FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    /// <summary>
    /// In the first row position 0 moves to 1, where the entry is 0, so "Loading" is loaded and
    /// CurrentLevel is 0 + 1 = 1. Each row ends on an entry of 0, which is why the scene is the
    /// same.
    /// </summary>
    [Theory]
    // playable scenes, saved position → new position, scene loaded
    [InlineData(new[] { 1, 0 }, 0, 1, "Loading")]
    [InlineData(new[] { 0, 1 }, 1, 0, "Loading")] // the last position wraps to the first
    [InlineData(new[] { 0 }, 0, 0, "Loading")]
    [InlineData(new[] { 0, 1 }, 5, 0, "Loading")] // a stale save past the list wraps too
    public void Next_level_advances_the_saved_position_and_loads_its_scene(int[] playable, int saved, int expected, string scene)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("Level", saved.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.SetString("Total_Level", "3");
        // The old host goes before the new one is built, because its Dispose clears
        // SavedValues.Store and would take away the new store.
        _flow.Dispose();
        _flow = new FlowHost(store);
        LevelManager manager = _flow.Add<LevelManager>();
        manager.playableLevel = playable;
        _flow.Run();

        manager.LoadNextLevel();
        _flow.Run();

        Assert.Equal(expected, manager.LevelIndex);
        Assert.Equal(4, manager.TotalLevels);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("Level", ""));
        Assert.Equal("4", store.GetString("Total_Level", ""));
        Assert.Equal(playable[expected] + 1, manager.CurrentLevel);
        Assert.Equal(scene, _flow.Host.ActiveScene.Name);
        Assert.False(manager.IsDestroyed); // it lives across the load
        Assert.Same(manager, LevelManager.Instance);
    }

    [Fact]
    public void Restart_reloads_the_current_scene_and_a_later_copy_is_destroyed()
    {
        LevelManager manager = _flow.Add<LevelManager>();
        manager.playableLevel = [0];
        _flow.Run();

        manager.RestartLevel();
        _flow.Run();
        LevelManager copy = _flow.Add<LevelManager>();
        _flow.Run();

        Assert.Equal("Loading", _flow.Host.ActiveScene.Name);
        // Restarting counts as no progress, so neither the position nor the total moves.
        Assert.Equal(0, manager.LevelIndex);
        Assert.Equal(0, manager.TotalLevels);
        Assert.True(copy.IsDestroyed);
        Assert.Same(manager, LevelManager.Instance);
    }
}
