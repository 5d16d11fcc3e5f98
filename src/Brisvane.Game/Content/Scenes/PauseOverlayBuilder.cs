/*
 * Builds the pause menu's node tree in code and returns the PauseOverlay component that holds
 * references to its parts. Build goes from back to front: canvas, grouped root, dim, panel, title,
 * then a column whose layout group stacks the buttons in the order they are created. Row sizes
 * each child, and SwitchRow fills a switch row and passes its icon and state label back through
 * out parameters. No click handler is attached here; the buttons are only handed to the overlay.
 * The panel's height is summed by hand from the constants that also size the rows, so the two must
 * change together.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.SceneManagment;
using Brisvane.UI;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content.Scenes;

/// <summary>
/// The pause menu on its own canvas, above the screens and below the curtain: a dim over everything and a dark
/// glass panel with "Paused", the big resume button, one row per switch (the settings panel's icons, a caption
/// and the state; the idle lock's caption takes two lines) and quit.
/// </summary>
internal static class PauseOverlayBuilder
{
    /// <summary>
    /// Lies above the loading canvas at 0 and below the save notice at 600, so a save message still
    /// shows over the pause menu.
    /// </summary>
    public const int SortOrder = 500;

    private const float PanelWidth = 820f;
    private const float Inset = 70f;
    /// <summary>
    /// Top padding of the button column, which keeps the first button clear of the title and its
    /// underline.
    /// </summary>
    private const float TitleSpace = 240f;
    private const float Spacing = 26f;
    private const float ResumeHeight = 170f;
    private const float RowHeight = 120f;
    private const float QuitHeight = 140f;

    /// <summary>
    /// Serves as caption, node name and the key SwitchRow compares against to choose the two-line
    /// text style.
    /// </summary>
    public const string IdleLockCaption = "Lock screen when idle";

    public static PauseOverlay Build(Scene scene, LoadingCurtain curtain)
    {
        Canvas canvas = ScreenWidgets.Canvas(scene, "PauseCanvas", SortOrder);
        RectTransform root = Full(canvas.Transform, "Pause");
        // Sits on the root so that the dim and the panel belong to one group.
        CanvasGroup group = root.SceneObject.AddComponent<CanvasGroup>();
        // Created before the panel so it is drawn behind it, and it catches taps so they don't
        // reach the screens below.
        Paint(Full(root.Transform, "Dim"), Color.Black.WithAlpha(0.6f), catchesTaps: true);

        // Seven children have six gaps between them, hence seven spacings less one: 240 + 170 +
        // 600 + 140 + 182 + 70 - 26 = 1376. Adding a switch row means raising both the 5 and the
        // 7.
        float height = TitleSpace + ResumeHeight + (5 * RowHeight) + QuitHeight + (7 * Spacing) + Inset - Spacing;
        RectTransform panel = Pinned(root.Transform, "Panel", new Vector2(0.5f), new Vector2(PanelWidth, height));
        Paint(panel, Glass with { A = 0.96f }, 64f, catchesTaps: true).Outline(4f, GlassEdge);

        RectTransform title = Pinned(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(PanelWidth - (2 * Inset), 160f), new Vector2(0f, -110f));
        Headline(title.Transform, "Paused", 120f, Color.White);
        Shape(title.Transform, "Underline", new Vector2(200f, 12f), new Vector2(0f, -86f), Accent, 6f);

        RectTransform column = Full(panel.Transform, "Buttons");
        VerticalLayoutGroup layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(Inset, Inset, TitleSpace, Inset);
        layout.Spacing = Spacing;
        layout.ChildAlignment = Alignment.Top;
        // The layout sets the children's widths, while their heights stay as Row gave them, which
        // is what the height sum counts on.
        layout.ChildControlWidth = true;

        float rowWidth = PanelWidth - (2 * Inset);
        Button resume = PillButton(Row(column, "Resume", rowWidth, ResumeHeight), "\u25B6  RESUME", 76f, Accent, Ink);
        // Relies on PillButton leaving an Image on the button's own object; without one this line
        // throws.
        resume.SceneObject.GetComponent<Image>()!.Outline(6f, AccentLight);
        Button sound = SwitchRow(column, "Sound", rowWidth, ScreenIcons.Sound, out SwitchIcon soundIcon, out Text soundState);
        Button music = SwitchRow(column, "Music", rowWidth, ScreenIcons.Music, out SwitchIcon musicIcon, out Text musicState);
        Button vibration = SwitchRow(column, "Vibration", rowWidth, ScreenIcons.Vibration, out SwitchIcon vibrationIcon, out Text vibrationState);
        Button idleLock = SwitchRow(column, IdleLockCaption, rowWidth, ScreenIcons.IdleLock, out SwitchIcon idleLockIcon, out Text idleLockState);
        // The icon is discarded because it has no on and off drawings to swap; only the state
        // label goes to the overlay.
        Button fullscreen = SwitchRow(column, "Fullscreen", rowWidth, FullscreenIcon, out _, out Text fullscreenState);
        Button quit = PillButton(Row(column, "Quit", rowWidth, QuitHeight), "QUIT", 64f, Off, Color.White);

        // All references are filled in before the component is attached. The span is one row plus
        // its gap, 120 + 26 = 146, the amount by which the panel would shrink from 1376 to 1230
        // without the fullscreen row.
        var overlay = new PauseOverlay
        {
            root = root.SceneObject,
            group = group,
            panel = panel,
            panelHeight = height,
            fullscreenRowSpan = RowHeight + Spacing,
            resumeButton = resume,
            soundButton = sound,
            musicButton = music,
            vibrationButton = vibration,
            fullscreenButton = fullscreen,
            idleLockButton = idleLock,
            quitButton = quit,
            soundIcon = soundIcon,
            musicIcon = musicIcon,
            vibrationIcon = vibrationIcon,
            idleLockIcon = idleLockIcon,
            soundState = soundState,
            musicState = musicState,
            vibrationState = vibrationState,
            fullscreenState = fullscreenState,
            idleLockState = idleLockState,
            curtain = curtain,
            onColor = Accent,
            offColor = Off,
            windowedColor = Muted,
        };
        // Attached to the canvas object, not the "Pause" root it controls, so hiding the root does
        // not switch off the component itself.
        return canvas.SceneObject.AddComponent(overlay);
    }

    /// <summary>
    /// Only the size matters here: the column's layout group decides the position, so the centre
    /// anchor is just a starting value.
    /// </summary>
    private static RectTransform Row(RectTransform column, string name, float width, float height) =>
        Pinned(column.Transform, name, new Vector2(0.5f), new Vector2(width, height));

    /// <summary>A wide rounded switch: its icon on the left, the caption, and ON/OFF on the right.</summary>
    private static Button SwitchRow(RectTransform column, string caption, float width, Func<Transform, SwitchIcon> icon, out SwitchIcon switchIcon, out Text state)
    {
        RectTransform row = Row(column, caption, width, RowHeight);
        // A radius of half the height, 60, makes the row's ends full half circles.
        Paint(row, Color.White.WithAlpha(0.08f), RowHeight / 2f, catchesTaps: true).Outline(3f, GlassEdge);
        Button button = row.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.95f;

        RectTransform slot = Pinned(row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(100f), new Vector2(76f, 0f));
        switchIcon = icon(slot.Transform);
        // Anchored and pivoted at the left edge: with a 680-wide row the caption box is 350 wide
        // and runs from 150 to 500.
        RectTransform label = Pinned(row.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(width - 330f, RowHeight), new Vector2(150f, 0f), new Vector2(0f, 0.5f));
        Text text = Label(label, caption, 54f, Color.White, bold: true, alignment: Alignment.Left);
        if (caption == IdleLockCaption)
        {
            // Too long for one line beside the icon and the state: two lines, a little smaller.
            text.Wrap = true;
            text.FontSize = 44f;
            text.AutoSize = true;
            text.MinFontSize = 36f;
        }
        RectTransform value = Pinned(row.Transform, "State", new Vector2(1f, 0.5f), new Vector2(150f, RowHeight), new Vector2(-44f, 0f), new Vector2(1f, 0.5f));
        // Starts as "on" whatever the real setting is; the label goes out to the caller so that it
        // can be changed later.
        state = Label(value, PauseOverlay.OnText, 48f, Accent, bold: true, alignment: Alignment.Right);
        return button;
    }

    /// <summary>Four corner brackets: the usual sign for filling the screen. Always drawn "on"; the row's state says which.</summary>
    private static SwitchIcon FullscreenIcon(Transform parent)
    {
        // The two drawing fields that ScreenIcons fills on its icons are left unset on this one.
        RectTransform root = Pinned(parent, "FullscreenIcon", new Vector2(0.5f), new Vector2(90f));
        SwitchIcon icon = root.SceneObject.AddComponent<SwitchIcon>();
        const float corner = 34f;
        const float arm = 26f;
        const float thickness = 10f;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sy = -1; sy <= 1; sy += 2)
            {
                // Each arm is pulled back towards the centre by (26 - 10) / 2 = 8, so both end
                // flush at the outer corner. For sx = 1 the horizontal arm is centred at 26 and
                // spans 13 to 39, and the vertical arm, 10 thick around 34, also ends at 39.
                var tip = new Vector2(sx * corner, sy * corner);
                Shape(root.Transform, "Arm", new Vector2(arm, thickness), tip - new Vector2(sx * ((arm - thickness) / 2f), 0f), Color.White, thickness / 2f);
                Shape(root.Transform, "Arm", new Vector2(thickness, arm), tip - new Vector2(0f, sy * ((arm - thickness) / 2f)), Color.White, thickness / 2f);
            }
        }

        return icon;
    }
}
