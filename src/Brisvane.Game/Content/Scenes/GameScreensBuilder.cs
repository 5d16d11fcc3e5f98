/*
 * Builds the game's screens from back to front, then the loading curtain on a canvas of its own,
 * then the managers, and returns the pieces that the scene builder wires up further. Sibling order
 * decides what covers what, so the order of calls in Build matters. Group makes the hidden, fading
 * or scaling base of a screen; BuildMainMenu and ResultScreen fill it. The settings panel belongs
 * to the main screen and is built before the vibration manager, which needs a reference to it.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Audio;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;
using Brisvane.SceneManagment;
using Brisvane.UI;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content.Scenes;

/// <summary>What the game scene's screens hand to the rest of the scene.</summary>
internal sealed record GameScreens(
    Canvas Canvas,
    RectTransform MainScreen,
    RectTransform TopBar,
    RectTransform BottomMenu,
    UIController Controller,
    Settings Settings,
    LoadingCurtain Curtain,
    VibrationManager Vibration);

/// <summary>
/// The game scene's screens and scene-wide managers as the authors place them: the UI canvas with the main
/// screen's frame (top bar for the counters, bottom menu), the four screen groups, the settings panel, the
/// curtain above everything, and the game, sound, vibration and level managers.
/// </summary>
internal static class GameScreensBuilder
{
    /// <summary>
    /// Also used by BuildSettings to place the gear below the bar, so a taller bar moves the gear
    /// down with it.
    /// </summary>
    public const float TopBarHeight = 240f;
    public const float BottomMenuHeight = 250f;

    /// <summary>
    /// Callers add more widgets to the returned MainScreen afterwards; as later siblings they are
    /// drawn over the bars and the settings made here.
    /// </summary>
    public static GameScreens Build(Scene scene)
    {
        // The lowest of the sort orders used by the scene's canvases here: the curtain takes 1000,
        // so it covers whatever this canvas shows.
        Canvas canvas = ScreenWidgets.Canvas(scene, "UICanvas", sortOrder: 0);
        Transform root = canvas.Transform;

        // Drawn in this order: the in-game frame under the result screens, the main menu over all of them.
        UIHider inGame = Group<UIHider>(root, "InGame");
        inGame.SceneObject.AddComponent<InGameUI>();
        // Nested in the in-game group, so the bars, the settings and later widgets hide and show
        // together with it.
        RectTransform mainScreen = Full(inGame.Transform, "MainScreen");
        RectTransform topBar = Band(mainScreen.Transform, "TopBar", 1f, TopBarHeight);
        // The bar takes the taps that land on it, so pressing between its widgets does not reach
        // what lies beneath.
        Paint(topBar, Glass, catchesTaps: true);
        Edge(topBar, atTop: false);
        RectTransform bottomMenu = Band(mainScreen.Transform, "BottomMenu", 0f, BottomMenuHeight);
        Paint(bottomMenu, Glass, catchesTaps: true);
        Edge(bottomMenu, atTop: true);
        Settings settings = BuildSettings(mainScreen.Transform);

        UIScaler victory = ResultScreen<VictoryScreen>(root, "Victory", "Victory!", "Next", out Button next);
        // ResultScreen attaches the screen component but returns the scaler, so the component is
        // fetched from the same object. It was added a moment earlier, which is why the null check
        // is waived.
        victory.GetComponent<VictoryScreen>()!.nextLevelButton = next;
        UIScaler defeat = ResultScreen<DefeatScreen>(root, "Defeat", "Defeated", "Retry", out Button retry);
        defeat.GetComponent<DefeatScreen>()!.restartLevelButton = retry;

        UIHider mainMenu = BuildMainMenu(root);

        // The controller sits on the canvas, outside the groups it switches, so hiding a group
        // does not affect it.
        UIController controller = canvas.SceneObject.AddComponent<UIController>();
        controller.mainMenu = mainMenu;
        controller.mainGame = inGame;
        controller.victoryScreen = victory;
        controller.defeatScreen = defeat;

        LoadingCurtain curtain = BuildCurtain(scene);

        // The managers come after the screens: the screen groups must have started (hidden) before the game
        // manager's first state change shows the menu.
        SceneObject managers = scene.CreateObject("Managers");
        SceneObject shake = scene.CreateObject("Haptics", managers.Transform);
        // Kept in a local because it is both attached to the scene and returned in the record. Its
        // settings and haptics are filled in before it is attached.
        var vibration = new VibrationManager { settings = settings, haptics = shake.AddComponent<ScreenShakeHaptics>() };
        scene.CreateObject("VibrationManager", managers.Transform).AddComponent(vibration);
        scene.CreateObject("SoundManager", managers.Transform).AddComponent(new SoundManager { startMusic = AudioClips.Music });
        scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        scene.CreateObject("GameManager", managers.Transform).AddComponent<GameManager>();

        return new GameScreens(canvas, mainScreen, topBar, bottomMenu, controller, settings, curtain, vibration);
    }

    /// <summary>A thin light line along a bar's inner edge, so the bar reads as a frame over the arena.</summary>
    private static void Edge(RectTransform bar, bool atTop)
    {
        // The band is anchored by a fraction of the bar's height: 1 for the top, 0 for the bottom.
        // The top bar passes false and the bottom menu true, which puts both lines on the side
        // facing the arena.
        RectTransform line = Band(bar.Transform, "Edge", atTop ? 1f : 0f, 4f);
        Paint(line, GlassEdge);
    }

    /// <summary>
    /// Creates a full-size group that starts hidden. The canvas group is added before the element,
    /// so it is already there when the element is attached.
    /// </summary>
    private static T Group<T>(Transform parent, string name)
        where T : UIElement, new()
    {
        RectTransform rect = Full(parent, name);
        rect.SceneObject.AddComponent<CanvasGroup>();
        T element = rect.SceneObject.AddComponent<T>();
        // The base type does not share these settings, so they are set by the concrete type. An
        // element that is neither a hider nor a scaler passes through with its own defaults and is
        // not marked hidden here.
        switch (element)
        {
            case UIHider hider:
                hider.isHidden = true;
                hider.showTime = 0.2f;
                break;
            case UIScaler scaler:
                scaler.isHidden = true;
                scaler.showTime = 0.35f;
                scaler.bounceKoef = 0.12f;
                break;
        }

        return element;
    }

    private static UIHider BuildMainMenu(Transform parent)
    {
        UIHider menu = Group<UIHider>(parent, "MainMenu");
        // Overrides the 0.2 from Group, so the menu fades more slowly than the in-game frame.
        menu.showTime = 0.35f;

        // See-through at the top so the arena shows, darker below where the button sits.
        Gradient(menu.Transform, "Backdrop", NightTop.WithAlpha(0.55f), NightBottom.WithAlpha(0.9f), catchesTaps: true);

        RectTransform title = Pinned(menu.Transform, "Title", new Vector2(0.5f, 0.68f), new Vector2(1000f, 260f));
        Headline(title.Transform, "Brisvane", 190f, Color.White);
        Shape(title.Transform, "Underline", new Vector2(260f, 14f), new Vector2(0f, -150f), Accent, 7f);

        // The pulse lives on a holder so the button's own press feedback is not overwritten.
        RectTransform pulse = Pinned(menu.Transform, "PlayPulse", new Vector2(0.5f, 0.3f), new Vector2(700f, 220f));
        // Made before the button, so it is drawn under it, and placed on the pulsing holder, so
        // button and shadow swell together. A corner radius of 107 is half the height of 214,
        // which rounds the ends fully.
        Shape(pulse.Transform, "Shadow", new Vector2(690f, 214f), new Vector2(0f, -16f), Color.Black.WithAlpha(0.35f), 107f);
        RectTransform play = Pinned(pulse.Transform, "PlayButton", new Vector2(0.5f), new Vector2(680f, 210f));
        Button playButton = PillButton(play, "\u25B6  PLAY", 104f, Accent, Ink);
        play.SceneObject.GetComponent<Image>()!.Outline(7f, AccentLight);
        // Grows to 1.05 in 0.8 seconds and back in another 0.8, without end. Since it would not
        // stop by itself, the next line hands it to PulseWhileShown with the menu's group.
        Tween pulsing = pulse.Transform.TweenScale(1.05f, 0.8f).SetEase(Ease.SineInOut).SetLoops(-1, LoopType.Yoyo);
        pulse.SceneObject.AddComponent<PulseWhileShown>().Init(pulsing, menu.Group);

        // Shares the button's anchor and is moved down by 190. The holder reaches 110 below the
        // anchor and the hint begins at 160, so the pulse, at most 115.5, does not touch the text.
        Label(Pinned(menu.Transform, "Hint", new Vector2(0.5f, 0.3f), new Vector2(900f, 60f), new Vector2(0f, -190f)),
            "Tap Play or press Enter", 42f, Muted);

        MainMenuUI ui = menu.SceneObject.AddComponent<MainMenuUI>();
        ui.playButton = playButton;
        ui.menu = menu;
        return menu;
    }

    /// <summary>
    /// Builds the common layout of victory and defeat. The type parameter is the screen's logic
    /// component, and the button comes back through the out parameter because each component stores
    /// it under a different field.
    /// </summary>
    private static UIScaler ResultScreen<T>(Transform parent, string name, string heading, string caption, out Button button)
        where T : Component, new()
    {
        UIScaler screen = Group<UIScaler>(parent, name);
        screen.SceneObject.AddComponent<T>();
        // Covers the whole screen and takes taps, so nothing behind the card can be pressed while
        // the result is up.
        Paint(Full(screen.Transform, "Dim"), Color.Black.WithAlpha(0.55f), catchesTaps: true);

        RectTransform card = Pinned(screen.Transform, "Card", new Vector2(0.5f, 0.52f), new Vector2(860f, 660f));
        Paint(card, NightTop, 56f).Outline(4f, GlassEdge);
        Headline(Pinned(card.Transform, "Heading", new Vector2(0.5f, 1f), new Vector2(800f, 200f), new Vector2(0f, -170f)).Transform,
            heading, 130f, Accent);
        // Centred 170 above the card's lower edge with a height of 160, it spans 90 to 250, well
        // clear of the heading near the top of the 660-high card.
        RectTransform buttonRect = Pinned(card.Transform, "Button", new Vector2(0.5f, 0f), new Vector2(520f, 160f), new Vector2(0f, 170f));
        button = PillButton(buttonRect, caption, 78f, Accent, Ink);
        return screen;
    }

    private static Settings BuildSettings(Transform parent)
    {
        const float buttonSize = 140f;
        const float slot = 128f;
        // Pinned by its own top right corner, 32 from the right edge and 240 + 28 = 268 below the
        // top, which leaves a gap of 28 under the top bar.
        RectTransform root = Pinned(parent, "Settings", new Vector2(1f, 1f), new Vector2(buttonSize, buttonSize),
            new Vector2(-32f, -(TopBarHeight + 28f)), new Vector2(1f, 1f));

        // The body unfolds downwards from under the gear.
        RectTransform body = Pinned(root.Transform, "Body", new Vector2(0.5f, 0.5f), new Vector2(buttonSize - 16f, (3 * slot) + 96f),
            new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        // The body is 3 * 128 + 96 = 480 high and hangs from the gear's centre by its top edge, so
        // unfolding moves downwards only. A fourth switch needs the 3 raised as well as a new
        // index.
        Paint(body, Glass, (buttonSize - 16f) / 2f, catchesTaps: true).Outline(3f, GlassEdge);
        CanvasGroup bodyGroup = body.SceneObject.AddComponent<CanvasGroup>();
        Button vibrationButton = SwitchButton(body.Transform, "Vibration", 0, slot, out Transform vibrationSlot);
        SwitchIcon vibrationIcon = ScreenIcons.Vibration(vibrationSlot);
        Button soundButton = SwitchButton(body.Transform, "Sound", 1, slot, out Transform soundSlot);
        SwitchIcon soundIcon = ScreenIcons.Sound(soundSlot);
        Button musicButton = SwitchButton(body.Transform, "Music", 2, slot, out Transform musicSlot);
        SwitchIcon musicIcon = ScreenIcons.Music(musicSlot);

        // Added after the body, so the gear is drawn over the body's upper end and stays pressable
        // when the panel is open.
        RectTransform gearButton = Full(root.Transform, "SettingsButton");
        Paint(gearButton, Glass, buttonSize / 2f, catchesTaps: true).Outline(4f, GlassEdge);
        Button settingsButton = gearButton.SceneObject.AddComponent<Button>();
        settingsButton.PressedScale = 0.92f;
        Transform gear = ScreenIcons.Gear(gearButton.Transform, Color.White, Glass with { A = 1f });

        // Attached ahead of Settings, which receives the same instance and so refers to a
        // component already on the object.
        var animation = new PanelAnimation { body = body.Transform, group = bodyGroup, spinner = gear };
        root.SceneObject.AddComponent(animation);
        var settings = new Settings
        {
            settingsButton = settingsButton,
            vibrationButton = vibrationButton,
            soundButton = soundButton,
            musicButton = musicButton,
            animation = animation,
            vibrationImage = vibrationIcon,
            soundImage = soundIcon,
            musicImage = musicIcon,
        };
        return root.SceneObject.AddComponent(settings);
    }

    /// <summary>
    /// Places a round switch by its index from the top of the body. With a slot of 128 the centres
    /// lie at -140, -268 and -396. The first begins 82 down, past the 70 covered by the gear's
    /// lower half, and the last ends at 454, inside the 480 of the body.
    /// </summary>
    private static Button SwitchButton(Transform body, string name, int index, float slot, out Transform iconParent)
    {
        RectTransform rect = Pinned(body, name, new Vector2(0.5f, 1f), new Vector2(slot - 12f), new Vector2(0f, -(76f + (slot / 2f) + (index * slot))));
        Paint(rect, Color.White.WithAlpha(0.08f), (slot - 12f) / 2f, catchesTaps: true);
        Button button = rect.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.9f;
        iconParent = rect.Transform;
        return button;
    }

    /// <summary>
    /// The canvas group sits on the root above the backdrop, logo and error panel, so its alpha
    /// fades them as one.
    /// </summary>
    private static LoadingCurtain BuildCurtain(Scene scene)
    {
        Canvas canvas = ScreenWidgets.Canvas(scene, "CurtainCanvas", sortOrder: 1000);
        RectTransform root = Full(canvas.Transform, "LoadingCurtain");
        CanvasGroup group = root.SceneObject.AddComponent<CanvasGroup>();
        Gradient(root.Transform, "Backdrop", NightTop, NightBottom, catchesTaps: true);
        Glow(root.Transform, "Glow", new Vector2(0f, 110f), 1200f, Accent.WithAlpha(0.15f));

        RectTransform logo = Pinned(root.Transform, "Logo", new Vector2(0.5f, 0.54f), new Vector2(900f, 560f));
        RectTransform badge = Pinned(logo.Transform, "Badge", new Vector2(0.5f, 1f), new Vector2(250f), new Vector2(0f, -125f));
        Paint(badge, Accent, 70f).Outline(8f, AccentLight);
        Label(Full(badge.Transform, "Letter"), "B", 190f, Ink, bold: true);
        RectTransform name = Pinned(logo.Transform, "Name", new Vector2(0.5f, 0f), new Vector2(900f, 200f), new Vector2(0f, 110f));
        Headline(name.Transform, "Brisvane", 140f, Color.White);

        // Shown in place of the logo when the start fails: what went wrong, in the game's one line.
        RectTransform error = Pinned(root.Transform, "Error", new Vector2(0.5f, 0.5f), new Vector2(940f, 900f));
        // The title fills the top 120 of the panel. The reason below it spans 150 to 890 of the
        // 900 available, so a long message has room to wrap.
        Label(Pinned(error.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(940f, 120f), new Vector2(0f, -60f)), "The game failed to start", 64f, Off, bold: true);
        Text reason = Label(Pinned(error.Transform, "Reason", new Vector2(0.5f, 1f), new Vector2(940f, 740f), new Vector2(0f, -520f)), "", 44f, Color.White, alignment: Alignment.Top);
        reason.Wrap = true;
        // The message is arbitrary text, so angle brackets in it, as in a generic type name, are
        // shown as they are instead of being read as markup.
        reason.RichTextEnabled = false;
        // Switched off after its children are built; the curtain gets the object and its text
        // below so it can fill in the reason and turn the panel on.
        error.SceneObject.SetActive(false);

        var curtain = new LoadingCurtain { canvasGroup = group, logoTransform = logo.Transform, errorPanel = error.SceneObject, errorText = reason };
        return root.SceneObject.AddComponent(curtain);
    }
}
