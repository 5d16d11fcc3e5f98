/*
 * Puts the main screen into one state after another and measures its texts and buttons at three
 * window sizes. For each case Show brings up the state with long names and large numbers, Roots
 * names the parts of the scene to look at, and the test walks their texts and buttons, adding each
 * problem to a list. The measurer and the window size are set before Show, and the layout is
 * updated after it, so the rectangles read are those of that window. The single assertion at the
 * end prints the whole list.
 */
using System.Numerics;
using Brisvane.Announcers;
using Brisvane.ClaimedResources;
using Brisvane.Content;
using Brisvane.Content.Scenes;
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Engine.Platform;
using Brisvane.Engine.Timing;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.OfflineEarns;
using Brisvane.OfflineEarns;
using Brisvane.Player.Spells;
using Brisvane.Player.StatsUpgrade.UI;
using Brisvane.QuestSystem;
using Brisvane.Summon.UI;
using Brisvane.Tutorial;
using Brisvane.UI;
using Brisvane.UI.Coins;

namespace Brisvane.Game.Tests.UI;

/// <summary>
/// Every text of the main screen's own pieces (the menu band, the upgrade popup on both tabs, the announcements,
/// the reward history, the stage indicator, the quest card, the idle lock panel, the offline reward popup) and of
/// the pause menu at least 12 pixels high, fitting its box, on the screen, and no two
/// buttons on top of each other — at the window sizes the game is played in. Texts are measured a fifth wider
/// than the headless estimate, as the game's bold face runs wider than it.
/// </summary>
[Collection("Statics")]
public sealed class ScreenReadabilityTests : IDisposable
{
    /// <summary>
    /// Measured in window pixels, after the canvas scale is applied, and not in canvas units.
    /// </summary>
    private const float MinimumPixels = 12f;

    private readonly MainScreenRig _rig = new();
    /// <summary>
    /// Set only by the PauseMenu case in Show; Roots adds the pause panel when it is there.
    /// </summary>
    private PauseOverlay? _pause;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Cases picks up a new value by itself, but Show needs a branch for it: without one the bare
    /// main screen would be tested under the new name.
    /// </summary>
    public enum Screen
    {
        MainScreen,
        StatsTab,
        TraitsTab,
        LevelUp,
        QuestDone,
        BossIncoming,
        BossDefeated,
        PowerUp,
        TextPops,
        SpellPanel,
        SlotChoice,
        SpellInfo,
        Summon,
        SummonReveal,
        QuestCard,
        LockPanel,
        OfflinePopup,
        PauseMenu,
        TutorialLocks,
        TutorialTraitsLock,
        TutorialSlotLocks,
        TutorialHint,
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_is_legible_inside_its_box_and_no_button_covers_another(Screen screen, int width, int height)
    {
        // Both settings must be in place before Show, because popups opened there are laid out
        // with them.
        UISystem ui = UISystem.For(_rig.Host);
        ui.TextMeasurer = new WideMeasurer();
        ui.SetScreenSize(width, height);
        Show(screen);
        ui.UpdateLayout();

        Canvas canvas = _rig.Main.GetOverlayPopupRoot().Canvas!;
        // Problems are collected instead of asserted one by one, so one run names everything wrong
        // with a screen.
        var problems = new List<string>();
        foreach (Transform root in Roots(screen))
        {
            var texts = new List<Text>();
            root.SceneObject.GetComponentsInChildren(texts);
            foreach (Text text in texts)
            {
                // Switched off, empty or faded-out texts are passed over, as the player can't read
                // them at this moment anyway.
                if (!text.IsActiveAndEnabled || text.ValueChars.IsEmpty || Effective(text) <= 0.01f)
                {
                    continue;
                }

                TextLayout layout = text.GetLayout();
                UIRect box = text.RectTransform.Rect;
                // Uses the size the layout settled on times the canvas scale: size 20 at scale 0.5
                // is 10 px and fails, while size 24 gives 12 and passes.
                float pixels = layout.FontSize * canvas.ScaleFactor;
                string name = $"'{text.PlainText}' ({text.SceneObject.Name} in {text.Transform.Parent?.SceneObject.Name})";
                if (pixels < MinimumPixels - 0.01f)
                {
                    problems.Add($"{name} is {pixels:F1} px high");
                }

                // Both sides are in the text's own units, with half a unit of slack for rounding.
                if (layout.ContentSize.X > box.Width + 0.5f || layout.ContentSize.Y > box.Height + 0.5f)
                {
                    problems.Add($"{name} needs {layout.ContentSize} in {box.Size}");
                }

                // The text box must lie between 0 and the canvas size. This tests the box and not
                // the glyphs, which the check above keeps inside it.
                UIRect onCanvas = CanvasRect(text.RectTransform);
                if (onCanvas.X < -0.5f || onCanvas.Y < -0.5f || onCanvas.XMax > canvas.Size.X + 0.5f || onCanvas.YMax > canvas.Size.Y + 0.5f)
                {
                    problems.Add($"{name} leaves the screen at {onCanvas}");
                }
            }

            var buttons = new List<Component>();
            CollectButtons(root.SceneObject, buttons);
            // Starting j at i + 1 compares each pair once. Buttons are compared within one root,
            // not across roots.
            for (int i = 0; i < buttons.Count; i++)
            {
                for (int j = i + 1; j < buttons.Count; j++)
                {
                    // A button on a card (a spell entry's state button) is meant to sit on the card's own button.
                    if (IsWithin(buttons[i].Transform, buttons[j].Transform) || IsWithin(buttons[j].Transform, buttons[i].Transform))
                    {
                        continue;
                    }

                    UIRect a = CanvasRect(buttons[i].SceneObject.GetComponent<RectTransform>()!);
                    UIRect b = CanvasRect(buttons[j].SceneObject.GetComponent<RectTransform>()!);
                    // They overlap only if they share more than half a unit on both axes. If one
                    // ends at 100, a neighbour starting at 99.6 is let through and one starting at
                    // 99 is reported.
                    if (a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f)
                    {
                        problems.Add($"buttons {buttons[i].SceneObject.Name} and {buttons[j].SceneObject.Name} overlap");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    /// <summary>
    /// Crosses the 22 screens with three sizes, 66 cases in all: two upright windows of the same
    /// shape, one at half the size of the other, and one lying on its side.
    /// </summary>
    public static TheoryData<Screen, int, int> Cases()
    {
        var cases = new TheoryData<Screen, int, int>();
        foreach (Screen screen in Enum.GetValues<Screen>())
        {
            cases.Add(screen, 360, 640);
            cases.Add(screen, 720, 1280);
            cases.Add(screen, 1280, 720);
        }

        return cases;
    }

    /// <summary>
    /// Each branch prepares its data first, opens the screen next, and then waits until the text is
    /// fully shown but not yet gone. Changing an announcement's timing may mean changing the wait
    /// here.
    /// </summary>
    private void Show(Screen screen)
    {
        AnnouncementSystem a = _rig.Announcements;
        // Amounts chosen to be long even in their short form.
        List<Reward> two = [new Reward(ResourceType.HardValue, 1500f), new Reward(ResourceType.SoftValue, 2_340_000f)];
        switch (screen)
        {
            case Screen.MainScreen:
                _rig.AddCoins(999_999f);
                RewardHistory history = _rig.Main.SceneObject.GetComponentInChildren<RewardHistory>()!;
                // Seven claims, caught 0.2 s later while the rows are still moving, so the fullest
                // state of the history is measured.
                for (int i = 0; i < 7; i++)
                {
                    history.OnRewardClaimed(ResourceType.SoftValue, 123_456f * i);
                }

                _rig.RunSeconds(0.2);
                break;
            case Screen.StatsTab:
            case Screen.TraitsTab:
                // Writes a saved trait level for each stat before the popup is opened. The plus
                // sign inside the quotes is part of the key. The loop steps through the enum by
                // number, so it covers the stats from Health to MovementSpeed in their declared
                // order.
                for (PlayerStat stat = PlayerStat.Health; stat <= PlayerStat.MovementSpeed; stat++)
                {
                    _rig.Store.SetString("traitSave +" + stat, "99");
                }

                _rig.Stats.UpgradeStat(PlayerStat.Health, 60);
                _rig.Stats.UpgradeStat(PlayerStat.CritDamage, 42);
                _rig.AddCoins(1.5e9f);
                HeroUpgradePopup popup = _rig.OpenUpgrades();
                // Buying 100 levels at a time gives the longest prices, and the coins added above
                // are meant to match that scale.
                _rig.Tap(popup.statsMultiplyGroup!.MultiplyButtons[(int)Multiplies.x100].Button);
                if (screen == Screen.TraitsTab)
                {
                    _rig.Tap(popup.traitsTabButton!);
                }

                _rig.Run(2);
                break;
            case Screen.LevelUp:
                _rig.Do(() => a.AnnounceLevelUp(99, two));
                _rig.RunSeconds(1.0);
                break;
            case Screen.QuestDone:
                _rig.Do(() => a.AnnounceQuestDone(two));
                _rig.RunSeconds(1.0);
                break;
            case Screen.BossIncoming:
                _rig.Do(() => a.AnnounceBossIncoming(static () => { }));
                // The banner lasts 2.3 s in all, so 1.4 s falls inside it.
                _rig.RunSeconds(1.4);
                break;
            case Screen.BossDefeated:
                _rig.Do(() => a.AnnounceBossDefeated(two));
                _rig.RunSeconds(1.9);
                break;
            case Screen.PowerUp:
                _rig.Do(() => a.AnnouncePowerUp(123_456f, 124_999f));
                _rig.RunSeconds(1.2);
                break;
            case Screen.SpellPanel:
                OpenSpellPanel();
                break;
            case Screen.SlotChoice:
                {
                    SpellPanelUI panel = OpenSpellPanel();
                    // Grenade is not among the four spells OpenSpellPanel equips, so its state
                    // button asks for a slot to put it in.
                    _rig.Tap(panel.ListEntry(SpellType.Grenade)!.stateButton!);
                    _rig.Run(2);
                    // Makes sure the tap really led to the choice; otherwise the plain panel would
                    // be measured and could pass unnoticed.
                    Assert.True(panel.IsChoosingSlot);
                    break;
                }

            case Screen.SpellInfo:
                {
                    SpellPanelUI panel = OpenSpellPanel();
                    _rig.Tap(panel.ListEntry(SpellType.Lightning)!.mainButton!);
                    _rig.Run(2);
                    Assert.True(panel.spellInfoPopup!.IsShown);
                    break;
                }

            case Screen.Summon:
            case Screen.SummonReveal:
                // Cards, gems and the saved level are all set before the popup opens, so it comes
                // up with these wide numbers.
                _rig.Counters.AddValue(ResourceType.SummonCard, 4);
                _rig.Counters.AddValue(ResourceType.HardValue, 99_999);
                _rig.Store.SetString("Summon levelSkillSummon", "98");
                _rig.Tap(_rig.Main.summonPanelOpenButton!);
                _rig.RunUntil(() => _rig.Main.ActivePopup is SummonPanel, what: "the summon popup");
                _rig.RunSeconds(0.3);
                // The reveal continues from the open summon popup: it taps the tenfold summon and
                // waits for the result to be fully shown.
                if (screen == Screen.SummonReveal)
                {
                    var summon = (SummonPanel)_rig.Main.ActivePopup!;
                    _rig.Tap(summon.summonPanels[0].summonButton10x.Button!);
                    _rig.RunUntil(() => summon.LastResult is { IsRevealDone: true }, what: "the reveal");
                    _rig.RunSeconds(0.3);
                }

                break;
            case Screen.QuestCard:
                // The longest description the quest kinds make and a long count, done, with its claim button grown in.
                var card = (QuestUI)MainScreenBuilder.QuestArea(_rig.Main)!.CreateQuestCard(QuestCardTemplates.QuestFactoryTemplate);
                var quest = new DefeatEnemyQuest();
                quest.SetQuestInfo(new DefeatAnyEnemyInfo { Count = 300 });
                // Takes its text from another quest kind for its length alone; the quest behind
                // the card is still the one that counts enemies.
                card.Setup(21, new EnhanceTrait { Stat = PlayerStat.MovementSpeed, Value = 3 }.GetDescription());
                quest.SetUI(card);
                quest.Init();
                // 1234 against a goal of 300 makes the quest done, which brings in the claim
                // button; the wait lets it grow.
                quest.IncreaseProgress(1234);
                _rig.RunSeconds(0.6);
                break;
            case Screen.LockPanel:
                // A set battery, a set clock and the UTC zone make the panel's texts the same on
                // any machine. The zone is set before Init, so the first text already uses it.
                _rig.Host.SetService<IBatteryLevel>(new FakeBattery { Level = 1f });
                _rig.Host.Clock = new ManualClock(new DateTime(2025, 6, 1, 23, 58, 0, DateTimeKind.Utc));
                AFKPanel lockPanel = OfflineEarnTemplates.BuildLockPanel(_rig.Host.ActiveScene, _rig.Main.GetOverlayPopupRoot().Transform);
                lockPanel.timeZone = TimeZoneInfo.Utc;
                lockPanel.Init(9, 24, BareOfflineSystem());
                _rig.RunSeconds(0.5);
                break;
            case Screen.OfflinePopup:
                OfflineRewardPopup offline = OfflineEarnTemplates.BuildRewardPopup(_rig.Host.ActiveScene, _rig.Main.GetOverlayPopupRoot().Transform);
                List<Reward> away = [new Reward(ResourceType.SoftValue, 2_340_000f), new Reward(ResourceType.Experience, 88_800_000f)];
                // Started and not awaited, so the popup can be measured while it is still open.
                _rig.Start(() => offline.Init(BareOfflineSystem(), away, 300, 300, 9, 24));
                _rig.RunSeconds(1.0);
                break;
            case Screen.PauseMenu:
                // The rig has no pause menu of its own. It is built here and given a frame before
                // it is opened.
                _pause = PauseOverlayBuilder.Build(_rig.Host.ActiveScene, _rig.Screens.Curtain);
                _rig.Run();
                _pause.Open();
                _rig.RunSeconds(0.5);
                break;
            case Screen.TutorialLocks:
                // The quest count passed in decides how far the tutorial has come and so which
                // locks are up: the three lock cases use 0, 1 and 9.
                InstallTutorial(0);
                break;
            case Screen.TutorialTraitsLock:
                InstallTutorial(1);
                _rig.OpenUpgrades();
                break;
            case Screen.TutorialSlotLocks:
                InstallTutorial(9);
                OpenSpellPanel();
                break;
            case Screen.TutorialHint:
                {
                    // The longest hint the steps have, typed out in full.
                    TutorialSO steps = InstallTutorial(0).tutorialSo!;
                    // Picks by number of characters, so a longer hint added to the steps is tested
                    // without a change here.
                    string longest = steps.TutorialSteps.MaxBy(static s => s.Description.Length)!.Description;
                    TutorialHint hint = TutorialTemplates.BuildHint(_rig.Host.ActiveScene, _rig.Main.GetBottomUI().Transform);
                    _rig.Do(() => hint.Init(new TutorialStep { Description = longest }).Forget());
                    // The text appears letter by letter, so it is measured only after the hint has
                    // opened and typed to its end.
                    _rig.RunUntil(() => !hint.IsOpening && !hint.isTyping, maxFrames: 1200, what: "the hint typed");
                    break;
                }

            case Screen.TextPops:
                // All three texts are started together so that they are on the screen at the same
                // time.
                _rig.Start(() => a.AnnounceLockedContent(12));
                _rig.Start(a.AnnounceComingSoonContent);
                _rig.Do(a.AnnounceNotEnoughMoney);
                _rig.RunSeconds(0.8);
                break;
        }
    }

    /// <summary>
    /// Runs lazily: the test walks it after Show, so the popups, the tutorial and the pause panel
    /// already exist when they are read.
    /// </summary>
    private IEnumerable<Transform> Roots(Screen screen)
    {
        yield return _rig.Screens.BottomMenu.Transform;
        yield return _rig.Main.heroUpgradeStatPopupRoot!.Transform;

        // The spell panel's cards cover its list while they show: checked on their own, with what they leave in view.
        switch (screen)
        {
            // These two fill the popup area without cards on top, so the whole popup root can be
            // checked.
            case Screen.SpellPanel or Screen.Summon:
                yield return _rig.Main.popupRoot!.Transform;
                break;
            case Screen.SlotChoice when _rig.Main.ActivePopup is SpellPanelUI panel:
                yield return panel.playerSpellPanel!.Transform;
                yield return panel.changeSpellPopup!.Transform;
                // The button's parent is taken, so that what sits beside the button in the same
                // row is checked too.
                yield return panel.enhanceAllButton!.Transform.Parent!;
                break;
            case Screen.SpellInfo when _rig.Main.ActivePopup is SpellPanelUI panel:
                yield return panel.spellInfoPopup!.Transform;
                break;
        }

        yield return _rig.Main.GetOverlayPopupRoot().Transform;
        // Locks and hints can cover parts that the other cases don't look at, so the spell bar,
        // the counters and the bottom area are added.
        if (screen is Screen.TutorialLocks or Screen.TutorialTraitsLock or Screen.TutorialSlotLocks or Screen.TutorialHint)
        {
            yield return _rig.Main.spellBar!.Transform.Parent!;
            yield return _rig.Counters.Transform;
            yield return _rig.Main.GetBottomUI().Transform;
            if (screen == Screen.TutorialSlotLocks)
            {
                yield return _rig.Main.popupRoot!.Transform;
            }
        }

        yield return _rig.Main.SceneObject.GetComponentInChildren<RewardHistory>()!.Transform;
        yield return _rig.Main.levelTextMesh!.Transform.Parent!;
        yield return MainScreenBuilder.QuestArea(_rig.Main)!.Transform;
        if (_pause is not null)
        {
            yield return _pause.panel!.Transform;
        }
    }

    /// <summary>
    /// Climbs from t towards the top of the scene; t itself counts as within, and running out of
    /// parents gives false.
    /// </summary>
    private static bool IsWithin(Transform? t, Transform root)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }

    private TutorialController InstallTutorial(int questCount)
    {
        // The templates and the step data must be registered before they are loaded, and the data
        // must be set before Init reads it. Two frames then let the locks appear.
        TutorialTemplates.Register(_rig.Loader);
        TutorialController tutorial = TutorialBuilder.Build(_rig.Main, _rig.Counters);
        tutorial.tutorialSo = _rig.Loader.LoadDataNow<TutorialSO>(TutorialSO.Address);
        tutorial.Init(new Tutorial.TutorialRig.FakeQuests { QuestCount = questCount }, _rig.EventSender, _rig.Announcements);
        _rig.Run(2);
        return tutorial;
    }

    private SpellPanelUI OpenSpellPanel()
    {
        // Every kind owned, the rarest with many cards and high levels, four in the slots.
        foreach (SpellInfo info in _rig.Catalogue.GetObtainableSpells())
        {
            _rig.Inventory.AddSpellToInventory(info.Type, 1);
        }

        _rig.Inventory.AddSpellToInventory(SpellType.Lightning, 9_999);
        // Saved directly, to get a three-digit level without playing up to it; it has to be there
        // before the panel opens.
        _rig.Store.SetString("Spell levelMine", "998");
        int slot = 0;
        foreach (SpellType kind in (SpellType[])[SpellType.Lightning, SpellType.Mine, SpellType.Turret, SpellType.Molotov])
        {
            // slot++ hands out 0 to 3 in list order, so Lightning goes to slot 0 and Molotov to
            // slot 3. The spells were added to the inventory above, before they are equipped.
            _rig.Inventory.EquipSpell(kind, slot++);
        }

        _rig.Tap(_rig.Main.spellPanelButton!);
        _rig.RunUntil(() => _rig.Main.ActivePopup is SpellPanelUI, what: "the spell panel");
        _rig.RunSeconds(0.3);
        return (SpellPanelUI)_rig.Main.ActivePopup!;
    }

    /// <summary>
    /// Makes a new scene object with an offline system that has not been set up; the panels here
    /// need one just to be passed to Init.
    /// </summary>
    private OfflineEarnSystem BareOfflineSystem() => _rig.Host.ActiveScene.CreateObject("OfflineEarnSystem").AddComponent<OfflineEarnSystem>();

    /// <summary>
    /// Goes down through the active objects and adds at most one entry for each, a Button before a
    /// HoldButtonAction. An inactive object ends its whole branch. The shared close button is left
    /// out, as it is placed right over a menu button on purpose. Children of a button are still
    /// visited, and the caller drops such nested pairs.
    /// </summary>
    private static void CollectButtons(SceneObject obj, List<Component> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.GetComponent<Button>() is { } button && button.SceneObject.Name != "ClosePopupButton")
        {
            into.Add(button);
        }
        else if (obj.GetComponent<HoldButtonAction>() is { } hold)
        {
            into.Add(hold);
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            CollectButtons(obj.Transform.GetChild(i).SceneObject, into);
        }
    }

    // How much of the text shows: its own alpha and its groups', and the scale it is drawn at.
    private static float Effective(Text text)
    {
        float alpha = text.Color.A;
        // Multiplies up to the top of the scene, so one zero anywhere hides the text. A group at
        // 0.5 inside a parent at scale 0.5 gives 0.25, which still counts as shown.
        for (Transform? t = text.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } group)
            {
                alpha *= group.Alpha;
            }

            alpha *= t.LocalScale.X;
        }

        return alpha;
    }

    /// <summary>
    /// Two opposite corners are enough because these rects are moved and scaled, not turned. Min
    /// and max put the corners back in order if a negative scale swaps them.
    /// </summary>
    private static UIRect CanvasRect(RectTransform rect)
    {
        UIRect local = rect.Rect;
        Matrix3x2 m = rect.LocalToCanvas;
        Vector2 a = Vector2.Transform(local.Min, m);
        Vector2 b = Vector2.Transform(local.Max, m);
        Vector2 min = Vector2.Min(a, b);
        Vector2 max = Vector2.Max(a, b);
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Widens the width alone: a text estimated at 100 is taken as 120, while line height stays as
    /// estimated. Texts that only just fit the estimate are therefore reported.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
            ApproximateTextMeasurer.Instance.MeasureWidth(text, fontSize, bold) * 1.2f;

        public float LineHeight(float fontSize) => ApproximateTextMeasurer.Instance.LineHeight(fontSize);
    }
}
