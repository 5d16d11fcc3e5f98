using Brisvane.App;
using Brisvane.Game.Tests.Managers;
using Brisvane.Managers;

namespace Brisvane.Game.Tests.App;

[Collection("Statics")]
public sealed class AutoPlayTests
{
    [Fact]
    public void It_presses_Play_on_its_own_hosts_menu_only()
    {
        // The other host stands for the loading scene's throwaway game, whose manager is published while the real game loads.
        using var game = new FlowHost();
        using var other = new FlowHost();
        AutoPlay.Install(game.Host);
        GameManager foreign = other.Add<GameManager>();
        other.Run();
        game.Run(3);
        Assert.Equal(GameState.MainMenu, foreign.State);

        GameManager own = game.Add<GameManager>();
        game.Run(3);
        Assert.Equal(GameState.Game, own.State);
    }
}
