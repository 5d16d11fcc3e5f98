/*
 * Builds the two in-fight spell widgets in code and registers their builders with the asset loader
 * under fixed names. Both builders go the same way: Root makes an object that fills its parent,
 * then icon, sweep and timer are added in that order, because later siblings are drawn over
 * earlier ones. The pieces are then passed to a PassiveSpellUI or SpellButton component, which is
 * attached with its fields already set. Icon picture, seconds and charges start blank here.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Input;
using Brisvane.Engine.UI;
using Brisvane.Player.Spells;
using Brisvane.Tutorial;
using static Brisvane.Content.Scenes.ScreenWidgets;

namespace Brisvane.Content;

/// <summary>
/// The in-fight spell widgets, each filling the place it is made in: the passive spell slot (a dark rounded tile
/// with the spell's icon) and the main spell button (a larger tile with a cyan rim, its charges in a badge at the
/// top right and Space as its key). While recharging a dark sweep covers the icon and the seconds left stand
/// large in the middle, readable on a phone-sized window.
/// </summary>
public static class SpellWidgetTemplates
{
    public const string PassiveSpellUI = "PassiveSpellUI";
    public const string ActiveSpellButton = "ActiveSpellButton";

    private static readonly Color Tile = new(0.05f, 0.07f, 0.16f, 0.88f);
    private static readonly Color Rim = new(1f, 1f, 1f, 0.4f);
    private static readonly Color MainRim = new(0.35f, 0.9f, 1f);
    /// <summary>
    /// Partly transparent, so the icon still shows through while the spell recharges.
    /// </summary>
    private static readonly Color Sweep = new(0f, 0f, 0f, 0.62f);

    /// <summary>
    /// Stores the builder methods only; no widget is made at this point. A null loader throws
    /// before either name is registered.
    /// </summary>
    public static void Register(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterTemplate(PassiveSpellUI, BuildPassiveSpellUI);
        assets.RegisterTemplate(ActiveSpellButton, BuildActiveSpellButton);
    }

    public static SceneObject BuildPassiveSpellUI(Scene scene, Transform? parent)
    {
        RectTransform root = Root(scene, parent, "PassiveSpellUI");
        Paint(root, Tile, 26f, catchesTaps: true).Outline(4f, Rim);
        Button button = root.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.92f;
        Image icon = Icon(root, 12f);
        Image sweep = CooldownSweep(root, 5f, 22f);
        // The timer lies over the whole tile, so its raycasts are turned off to let taps reach the
        // root, which carries the button.
        Text timer = Label(Full(root.Transform, "Timer"), "", 60f, Color.White, bold: true);
        timer.RaycastTarget = false;
        // This is the component type, not the string constant of the same name. The initializer
        // fills its fields before AddComponent receives it.
        root.SceneObject.AddComponent(new Player.Spells.PassiveSpellUI
        {
            icon = icon,
            cooldownImage = sweep,
            castSpellButton = button,
            timerTextMesh = timer,
        });
        root.SceneObject.AddComponent(new DynamicTutorialButton { buttonID = TutorialButtons.SecondarySpell, showPosition = ShowPosition.Upwards });
        return root.SceneObject;
    }

    public static SceneObject BuildActiveSpellButton(Scene scene, Transform? parent)
    {
        // The scene object is named SpellButton although the template is registered as
        // ActiveSpellButton, so a search by object name needs the former.
        RectTransform root = Root(scene, parent, "SpellButton");
        Paint(root, Tile, 40f, catchesTaps: true).Outline(7f, MainRim);
        Button button = root.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.92f;
        Image icon = Icon(root, 22f);
        Image sweep = CooldownSweep(root, 8f, 32f);
        Text timer = Label(Full(root.Transform, "Timer"), "", 92f, Color.White, bold: true);
        timer.RaycastTarget = false;

        RectTransform badge = Pinned(root.Transform, "Charges", new Vector2(1f, 1f), new Vector2(64f), new Vector2(-6f, -6f));
        // A radius of 32 is half of the 64-unit side, which makes the badge a circle.
        Paint(badge, MainRim, 32f).Outline(4f, Ink);
        Text charges = Label(Full(badge.Transform, "Count"), "", 44f, Ink, bold: true);
        charges.RaycastTarget = false;

        // The caption is only text. The key itself comes from the shortcut field below, so change
        // the two together.
        RectTransform key = Pinned(root.Transform, "Key", new Vector2(0.5f, 0f), new Vector2(110f, 36f), new Vector2(0f, 4f));
        Paint(key, Ink.WithAlpha(0.8f), 18f);
        Text keyLabel = Label(Full(key.Transform, "Label"), "Space", 24f, Color.White.WithAlpha(0.85f), bold: true);
        keyLabel.RaycastTarget = false;

        root.SceneObject.AddComponent(new SpellButton
        {
            cooldownImage = sweep,
            icon = icon,
            timerTextMesh = timer,
            amountOfChargesTextMesh = charges,
            button = button,
            shortcut = Key.Space,
            chargesBadge = badge.SceneObject,
        });
        // The id tells this button from the passive slot, which carries SecondarySpell.
        root.SceneObject.AddComponent(new DynamicTutorialButton { buttonID = TutorialButtons.MainSpell, showPosition = ShowPosition.Upwards });
        return root.SceneObject;
    }

    private static RectTransform Root(Scene scene, Transform? parent, string name)
    {
        RectTransform root = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        root.Stretch();

        // Under the place's padlock, which must stay on top while the place is locked.
        root.Transform.SetAsFirstSibling();
        return root;
    }

    private static Image Icon(RectTransform root, float inset)
    {
        Image icon = Full(root.Transform, "Icon", inset).SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>
    /// The radius is passed apart from the inset so the sweep can follow the tile's curve: on the
    /// main button, 40 less the inset of 8 gives 32.
    /// </summary>
    private static Image CooldownSweep(RectTransform root, float inset, float cornerRadius)
    {
        Image sweep = Paint(Full(root.Transform, "Cooldown", inset), Sweep, cornerRadius);
        sweep.FillMethod = FillMethod.Radial360;
        // Zero fill covers nothing, so a new widget shows its icon uncovered until the fill is
        // raised.
        sweep.FillAmount = 0f;
        return sweep;
    }
}
