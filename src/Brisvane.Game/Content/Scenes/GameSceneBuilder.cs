using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.UI;
using Brisvane.OfflineEarns;
using Brisvane.Player.UI;
using Brisvane.Progression.LevelUp;
using Brisvane.SceneManagment;
using Brisvane.SDK;
using Brisvane.Tutorial;
using Brisvane.UI;

namespace Brisvane.Content.Scenes;

/// <summary>
/// Builds the game scene: the objects the authors place in it (the composition root, the curtain, the UI,
/// the camera, the joystick, the one-time analytics components), wired to each other as they would be in
/// the editor. The composition root does everything else when it wakes.
/// </summary>
public static class GameSceneBuilder
{
    public static Bootstrap Build(Scene scene)
    {
        scene.CreateObject("CustomAnalytics").AddComponent<CustomAnalytics>();
        SceneObject sdk = scene.CreateObject("SDK");
        scene.CreateObject("FirstStart", sdk.Transform).AddComponent<FirstStart>();
        scene.CreateObject("FirstEngagement", sdk.Transform).AddComponent<FirstEngagement>();

        GameScreens screens = GameScreensBuilder.Build(scene);
        CountersController counters = CountersController.CreateStrip(screens.MainScreen, topOffset: 40f);
        LevelUpSystem levelUp = LevelUpSystem.CreateWidget(screens.MainScreen);
        PlayerPanel playerPanel = PlayerPanel.CreateWidget(screens.MainScreen);
        FollowCamera camera = PlayerSceneObjects.CreateCamera(scene);
        camera.SceneObject.AddComponent<CameraRectAnimation>();
        FloatingJoystick joystick = PlayerSceneObjects.CreateJoystick(scene, screens.MainScreen);

        // After the other pieces of the main screen: its overlay is drawn over all of them.
        MainUI mainUI = MainScreenBuilder.Build(screens);
        TutorialController tutorial = TutorialBuilder.Build(mainUI, counters);
        PauseOverlay pause = PauseOverlayBuilder.Build(scene, screens.Curtain);
        SaveNoticeBuilder.Build(scene);
        DefeatCueBuilder.Build(scene);

        SceneObject root = scene.CreateObject("Game");
        SceneObject bootstrapObject = scene.CreateObject("Bootstrap", root.Transform);
        Test test = scene.CreateObject("Test", root.Transform).AddComponent<Test>();
        OfflineEarnSystem offlineEarn = scene.CreateObject("OfflineEarnSystem", root.Transform).AddComponent<OfflineEarnSystem>();
        pause.idleLock = offlineEarn.IdleLock;

        // Added last: its start routine begins at once and finds every placed object ready.
        return bootstrapObject.AddComponent(new Bootstrap
        {
            loadingCurtain = screens.Curtain,
            vibrationManager = screens.Vibration,
            countersController = counters,
            levelUpSystem = levelUp,
            playerPanel = playerPanel,
            test = test,
            spellBar = mainUI.spellBar,
            playerCamera = camera,
            joystick = joystick,
            mainUI = mainUI,
            tutorialController = tutorial,
            questParent = MainScreenBuilder.QuestArea(mainUI),
            offlineEarnSystem = offlineEarn,
        });
    }
}
