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
        if (GameManager.Instance is { IsDestroyed: false } manager && manager.State == GameState.MainMenu)
        {
            manager.ChangeState(GameState.Game);
            SceneObject.Destroy();
        }
    }

    public static void Install(GameHost host) => host.PersistentScene.CreateObject("AutoPlay").AddComponent<AutoPlay>();
}
