using Brisvane.Engine;
using Brisvane.Managers;

namespace Brisvane.App;

/// <summary>
/// For unattended runs (soak runs, screenshots, benchmarks): presses Play on the main menu as soon as it is
/// shown, so the run sees the fight and the main screen a player would.
/// </summary>
public sealed class AutoPlay : Component
{
    protected override void Update()
    {
        // Its own host's manager: the loading scene's throwaway warm-up game publishes one while the real game loads.
        if (GameManager.Instance is { IsDestroyed: false } manager && manager.Host == Host && manager.State == GameState.MainMenu)
        {
            manager.ChangeState(GameState.Game);
            SceneObject.Destroy();
        }
    }

    public static void Install(GameHost host) => host.PersistentScene.CreateObject("AutoPlay").AddComponent<AutoPlay>();
}
