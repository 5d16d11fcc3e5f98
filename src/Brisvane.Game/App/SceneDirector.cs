using Brisvane.Engine;
using Brisvane.HCBrisvaneCore;
using Brisvane.SceneManagment;

namespace Brisvane.App;

/// <summary>
/// Knows the game's scenes by build number (0 the loading scene, 1 the game scene) and builds them on request.
/// A scene load replaces the active scene; objects marked to survive loads stay.
/// </summary>
public sealed class SceneDirector
{
    public const int LoadingSceneIndex = 0;
    public const int GameSceneIndex = 1;

    private readonly GameHost _host;

    public SceneDirector(GameHost host)
    {
        _host = host;
    }

    /// <summary>The composition root of the current game scene, once one was built.</summary>
    public Bootstrap? Bootstrap { get; private set; }

    public int SceneCount => 2;

    public void LoadScene(int buildIndex)
    {
        switch (buildIndex)
        {
            case LoadingSceneIndex:
                Bootstrap = null;
                _host.LoadScene("Loading", scene => Content.Scenes.LoadingSceneBuilder.Build(scene));
                break;
            case GameSceneIndex:
                _host.LoadScene("Game", scene =>
                {
                    // The game's static instances and events belong to the game scene: reset them when it goes.
                    scene.Unloaded += StaticReset.ResetAll;
                    Bootstrap = Content.Scenes.GameSceneBuilder.Build(scene);
                });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build number.");
        }
    }
}
