using Brisvane.App;
using Brisvane.Engine;

namespace Brisvane.Content.Scenes;

/// <summary>Builds the loading scene shown while the game scene is prepared.</summary>
public static class LoadingSceneBuilder
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("LoadingScene").AddComponent<SwitchToGameScene>();
    }

    private sealed class SwitchToGameScene : Component
    {
        protected override void Update() => Host.GetService<SceneDirector>().LoadScene(SceneDirector.GameSceneIndex);
    }
}
