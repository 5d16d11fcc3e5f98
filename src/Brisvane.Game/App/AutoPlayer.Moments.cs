using Brisvane.Announcers;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Player.StatsUpgrade.UI;
using Brisvane.Tutorial;
using Brisvane.UI;

namespace Brisvane.App;

// Ending a run at a chosen moment, so a screenshot run catches a screen that only shows now and then.
public sealed partial class AutoPlayer
{
    /// <summary>A moment that ends the run (and so takes the screenshot of a screenshot run) when it comes.</summary>
    public enum Moment
    {
        None,

        /// <summary>The upgrade popup open on its stats tab with x10 chosen.</summary>
        Upgrades,

        /// <summary>The upgrade popup open on its traits tab (x10 chosen on the stats tab).</summary>
        Traits,

        /// <summary>A level-up announcement in the middle of its play.</summary>
        LevelUp,

        /// <summary>The boss-incoming banner in the middle of the screen.</summary>
        BossIncoming,

        /// <summary>The boss-defeated panel with its stars grown.</summary>
        BossDefeated,

        /// <summary>The reward history showing all its rows.</summary>
        History,

        /// <summary>The spell panel open with spells in its slots and its list.</summary>
        SpellPanel,

        /// <summary>The spell panel choosing a slot: the banner and the hint hands.</summary>
        SlotChoice,

        /// <summary>The details of a spell open in the spell panel.</summary>
        SpellInfo,

        /// <summary>The summon screen open with its prices and odds.</summary>
        SummonScreen,

        /// <summary>A ten-summon's result with all ten spells revealed.</summary>
        SummonReveal,

        /// <summary>The quest card with its claim button shown, left unclaimed.</summary>
        QuestClaimable,

        /// <summary>The idle lock panel faded in: hands off for the minute idle mode needs (a window only).</summary>
        LockPanel,

        /// <summary>The offline reward popup open with its reward rows, left uncollected.</summary>
        OfflinePopup,

        /// <summary>The offline reward just collected through its popup.</summary>
        OfflinePaid,

        /// <summary>A tutorial hint half typed.</summary>
        TutorialHint,

        /// <summary>The tutorial's hand on a button of the main screen.</summary>
        TutorialHand,

        /// <summary>The tutorial's hand on a button inside a popup.</summary>
        TutorialPopupHand,

        /// <summary>The hero fallen and "Defeated" over the fight (the player only slides the idle lock open meanwhile, so a boss wins).</summary>
        Defeated,
    }

    /// <summary>The names <c>--until</c> takes, in the order of <see cref="Moment"/> after None.</summary>
    public static readonly string[] MomentNames =
        ["upgrades", "traits", "level-up", "boss-incoming", "boss-defeated", "history", "spell-panel", "slot-choice", "spell-info", "summon", "summon-reveal", "quest-claimable", "lock-panel", "offline-popup", "offline-paid",
        "tutorial-hint", "tutorial-hand", "tutorial-popup-hand", "defeated"];

    // How long into its play each announcement is caught: where it is fully on screen.
    private const float LevelUpAge = 0.6f;
    private const float BossIncomingAge = 1.2f;
    private const float BossDefeatedAge = 1.8f;
    private const float PoseSettle = 0.6f;
    private const float ClaimableAge = 0.8f;
    private const float ShownAge = 0.3f;

    // Into the fall, the cue fully in.
    private const float DefeatedAge = 0.5f;

    private Moment _stopAt;
    private float _seen = -1f;
    private float _posed = -1f;
    private bool _sawOffer;

    /// <summary>Parses a moment's name; false when there is none of that name.</summary>
    public static bool TryParseMoment(string name, out Moment moment)
    {
        int index = Array.IndexOf(MomentNames, name);
        moment = index < 0 ? Moment.None : (Moment)(index + 1);
        return index >= 0;
    }

    /// <summary>The run ends when <paramref name="moment"/> comes; the upgrade poses replace buying meanwhile.</summary>
    public void StopAt(Moment moment) => _stopAt = moment;

    /// <summary>Watches for the moment; true while a pose needs the taps (the buying habits then wait).</summary>
    private bool WatchMoment(MainUI? main, float dt)
    {
        if (_stopAt == Moment.None || main is null)
        {
            return false;
        }

        bool reached = _stopAt switch
        {
            Moment.LevelUp => Aged<LevelUpAnnouncement>(main, LevelUpAge, dt),
            Moment.BossIncoming => Aged<BossIncomingAnnouncement>(main, BossIncomingAge, dt),
            Moment.BossDefeated => Aged<BossDefeatedAnnouncement>(main, BossDefeatedAge, dt),
            Moment.History => main.SceneObject.GetComponentInChildren<Brisvane.UI.Coins.RewardHistory>() is { } history && history.Items.Count >= history.maxItems && !history.IsMoving,
            Moment.SpellPanel or Moment.SlotChoice or Moment.SpellInfo or Moment.SummonScreen or Moment.SummonReveal => Settled(SpellMomentShown(main), dt),
            Moment.QuestClaimable => Held(QuestCard() is { IsClaimable: true } card && FullyShown(card), ClaimableAge, dt),
            Moment.LockPanel => Held(OfflineScreens()?.LockPanel is { IsHiding: false } panel && FullyShown(panel), ShownAge, dt),
            Moment.OfflinePopup => Held(OfflineScreens()?.RewardPopup is { IsOpen: true } popup && FullyShown(popup), ShownAge, dt),
            Moment.OfflinePaid => OfferCollected(),
            Moment.TutorialHint or Moment.TutorialHand or Moment.TutorialPopupHand => Held(TutorialPoseShown(main), ShownAge, dt),
            Moment.Defeated => Held(Host.ActiveScene.FindComponent<DefeatCue>() is { IsShown: true }, DefeatedAge, dt),
            _ => false,
        };

        if (_stopAt is Moment.Upgrades or Moment.Traits)
        {
            if (Posed(main))
            {
                _posed += dt;
                reached = _posed >= PoseSettle;
            }
            else
            {
                _posed = 0f;
            }
        }

        if (reached)
        {
            _stopAt = Moment.None;
            Host.RequestQuit();
        }

        return HandsOff || SpellPoseReady();
    }

    private bool Settled(bool shown, float dt)
    {
        _posed = shown ? _posed + dt : 0f;
        return shown && _posed >= PoseSettle;
    }

    // The poses the buying habits must not disturb: the upgrade popup's (once the tutorial has opened what it shows;
    // until then the habits play on towards it), and screens that a tap would take away.
    private bool HandsOff => _stopAt switch
    {
        Moment.Upgrades => IsOpen(LockedContentType.Growth),
        Moment.Traits => IsOpen(LockedContentType.Traits),
        Moment.QuestClaimable or Moment.LockPanel or Moment.OfflinePopup => true,
        // A hint is left to type itself out: a tap would show all of it at once.
        Moment.TutorialHint => Tutorial?.Hint is { isHiding: false } hint && (hint.isTyping || hint.IsOpening),
        Moment.TutorialHand or Moment.TutorialPopupHand => MainUI.Instance is { } main && TutorialPoseShown(main),
        _ => false,
    };

    /// <summary>The tutorial's piece the moment waits for is on screen: a hint typing (some words in), or the hand where asked.</summary>
    private bool TutorialPoseShown(MainUI main)
    {
        if (Tutorial is not { } tutorial)
        {
            return false;
        }

        return _stopAt switch
        {
            Moment.TutorialHint => tutorial.Hint is { isTyping: true } hint && hint.ShownText.Length >= 24,
            Moment.TutorialHand => tutorial.HandTarget is SimpleTutorialButton { SceneObject.ActiveInHierarchy: true } && main.ActivePopup is null,
            Moment.TutorialPopupHand => tutorial.HandTarget is DynamicTutorialButton { SceneObject.ActiveInHierarchy: true } target
                && main.ActivePopup is { IsClosing: false } popup && IsWithin(target.Transform, popup.Transform),
            _ => false,
        };
    }

    /// <summary>Whether the tutorial has opened a feature (every one is, in a game without it).</summary>
    private bool IsOpen(LockedContentType feature) =>
        Tutorial?.IsUnlocked(feature) ?? true;

    /// <summary>One tap towards the pose: open the popup, choose x10, then the traits tab if wanted.</summary>
    private bool StrikePose(MainUI main)
    {
        if (_stopAt is Moment.SpellPanel or Moment.SlotChoice or Moment.SpellInfo)
        {
            return StrikeSpellPose(main);
        }

        if (_stopAt is not (Moment.Upgrades or Moment.Traits))
        {
            return false;
        }

        if (main.ActivePopup is not HeroUpgradePopup popup)
        {
            return main.ActivePopup is null && OpenUpgrades(main);
        }

        if (popup.StatsMultiply != 10)
        {
            if (!popup.IsStatsTabOpen)
            {
                return popup.statsTabButton is { } stats && Tap(stats.RectTransform, BuyInterval);
            }

            return popup.statsMultiplyGroup?.MultiplyButtons[(int)Multiplies.x10].Button is { } ten && Tap(ten.RectTransform, BuyInterval);
        }

        return _stopAt == Moment.Traits && popup.IsStatsTabOpen && popup.traitsTabButton is { } traits && Tap(traits.RectTransform, BuyInterval);
    }

    private bool Posed(MainUI main) =>
        main.ActivePopup is HeroUpgradePopup { IsClosing: false } popup && popup.StatsMultiply == 10 && popup.IsStatsTabOpen == (_stopAt == Moment.Upgrades);

    private bool Aged<T>(MainUI main, float age, float dt)
        where T : BaseAnnouncement =>
        Held(main.GetOverlayPopupRoot().SceneObject.GetComponentInChildren<T>() is { IsPresent: true }, age, dt);

    /// <summary>True once <paramref name="present"/> has held for <paramref name="age"/> seconds on end.</summary>
    private bool Held(bool present, float age, float dt)
    {
        if (!present)
        {
            _seen = -1f;
            return false;
        }

        _seen = _seen < 0f ? 0f : _seen + dt;
        return _seen >= age;
    }

    /// <summary>Drawn at full strength: no group above it fades it (the main menu hides the whole in-game screen).</summary>
    private static bool FullyShown(Component shown)
    {
        for (Transform? t = shown.Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf || t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Alpha: < 0.99f })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>An offer was open and none is now: only collecting it clears it (a newer one replaces it).</summary>
    private bool OfferCollected()
    {
        bool open = Game?.offlineEarnSystem?.CurrentOffer is not null;
        _sawOffer |= open;
        return _sawOffer && !open;
    }
}
