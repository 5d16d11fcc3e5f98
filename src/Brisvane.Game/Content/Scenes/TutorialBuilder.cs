using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Tutorial;
using Brisvane.UI;
using static Brisvane.Content.TutorialTemplates;

namespace Brisvane.Content.Scenes;

/// <summary>
/// The tutorial as it sits on the main screen: padlocks over the menu buttons, the spell places, the auto-use
/// switch and the trait-point counter (traits are spent in the upgrade popup; the counter is their face on the
/// main screen), the ids of the main screen's buttons the hand can point at, and the controller that knows them.
/// </summary>
internal static class TutorialBuilder
{
    public static TutorialController Build(MainUI main, CountersController counters)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(counters);

        // One claim can open several features; their steps start in this order and the last keeps the hand.
        var locks = new List<LockedContent>
        {
            ButtonLock(Require(main.upgradeStatMenuButton), LockedContentType.Growth),
            PlaceLock(Require(main.mainSpellButtonParent).Transform, LockedContentType.Teleport, 40f),
            PillLock(Require(counters.traitValueCounter).CounterTextMesh.Transform.Parent!, LockedContentType.Traits),
            ButtonLock(Require(main.summonPanelOpenButton), LockedContentType.Summon),
            ButtonLock(Require(main.spellPanelButton), LockedContentType.Inventory),
        };
        LockedContentType[] slots = [LockedContentType.InventorySkill_01, LockedContentType.InventorySkill_02, LockedContentType.InventorySkill_03, LockedContentType.InventorySkill_04];
        for (int i = 0; i < main.passiveSpellsParentGroup.Length && i < slots.Length; i++)
        {
            locks.Add(PlaceLock(main.passiveSpellsParentGroup[i].Transform, slots[i], 24f));
        }

        Button autoUse = Require(main.autoUsePassiveSpellButton?.button);
        locks.Add(LockOverlay(autoUse.Transform, LockLook.Pill, 45f, text => new SimpleButtonLockedContent { lockedContentType = LockedContentType.AutoUseSpell, questText = text }));

        // The menu band sits at the bottom edge: the hand comes from above there.
        var buttons = new List<TutorialButton>
        {
            Id(Require(main.upgradeStatMenuButton), TutorialButtons.GrowthButton, ShowPosition.Upwards),
            Id(Require(main.summonPanelOpenButton), TutorialButtons.OpenSummon, ShowPosition.Upwards),
            Id(Require(main.spellPanelButton), TutorialButtons.InventoryButton, ShowPosition.Upwards),
            Id(Require(main.closePopupButton), TutorialButtons.ClosePopup, ShowPosition.Upwards),
            Id(autoUse, TutorialButtons.AutoUseSpell, ShowPosition.Upwards),
        };

        SceneObject obj = main.SceneObject.Scene.CreateObject("TutorialController", main.Transform);
        return obj.AddComponent(new TutorialController
        {
            simpleLockedContent = locks,
            simpleTutorialButtons = buttons,
            tutorialHintReference = HintAddress,
            handTemplate = BuildHand,
        });
    }

    private static SimpleButtonLockedContent ButtonLock(Button button, LockedContentType type) =>
        LockOverlay(button.Transform, LockLook.Button, 44f, text => new SimpleButtonLockedContent { lockedContentType = type, button = button, questText = text });

    private static SimpleLockedContent PlaceLock(Transform place, LockedContentType type, float cornerRadius) =>
        LockOverlay(place, LockLook.Place, cornerRadius, text => new SimpleLockedContent { lockedContentType = type, questText = text });

    private static SimpleLockedContent PillLock(Transform pill, LockedContentType type) =>
        LockOverlay(pill, LockLook.Pill, 42f, text => new SimpleLockedContent { lockedContentType = type, questText = text });

    private static SimpleTutorialButton Id(Button button, TutorialButtons id, ShowPosition position) =>
        button.SceneObject.AddComponent(new SimpleTutorialButton { buttonID = id, showPosition = position });

    private static T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException("The main screen is missing a part the tutorial locks or points at.");
}
