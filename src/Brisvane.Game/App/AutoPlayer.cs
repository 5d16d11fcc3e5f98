using System.Numerics;
using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Managers;
using Brisvane.Player.StatsUpgrade.UI;
using Brisvane.SceneManagment;
using Brisvane.Tutorial;
using Brisvane.UI;

namespace Brisvane.App;

/// <summary>
/// Plays as a diligent player would, for unattended and balance runs, headless or in a window. It looks at the
/// screen's widgets and presses them through the pointer, so every tap goes through the same hit tests and press
/// handlers as a player's (a button under an announcement or behind the curtain is not pressed). One method per
/// habit; each decision makes at most one tap, then waits a moment as a person would.
/// <para>
/// Pitfalls: a tap takes three frames (down, up, pointer handed back) and a slide four (the move between), so
/// nothing else may drive the pointer meanwhile; a popup still sliding in moves its buttons, hence the pause after opening one; and the pointer is
/// handed back to the device after every tap, so a window's mouse keeps working between taps.
/// </para>
/// </summary>
public sealed partial class AutoPlayer : Component
{
    /// <summary>What the auto-player does; unattended runs only press Play.</summary>
    [Flags]
    public enum Habits
    {
        None = 0,

        /// <summary>Press Play on the main menu.</summary>
        PressPlay = 1,

        /// <summary>Open the upgrades when the badge shows and buy the cheapest stat level, one at a time.</summary>
        BuyStats = 2,

        /// <summary>Spend trait points, the lowest trait level first.</summary>
        BuyTraits = 4,

        /// <summary>Try the boss again once the hero has grown stronger (or after a while of gathering coins).</summary>
        RetryBoss = 8,

        /// <summary>Summon with every card and crystal to spare, x10 when it can.</summary>
        SummonSpells = 16,

        /// <summary>Keep the strongest spells in the slots, enhance what the cards pay for, auto-use on.</summary>
        EquipSpells = 32,

        /// <summary>Claim the running quest as soon as its claim button shows.</summary>
        ClaimQuests = 64,

        /// <summary>Collect the offline reward when its popup shows.</summary>
        CollectOfflineReward = 128,

        /// <summary>Slide the idle lock panel open.</summary>
        UnlockIdle = 256,

        /// <summary>Press the button the tutorial's hand points at.</summary>
        FollowTutorial = 512,

        /// <summary>Everything a diligent player does.</summary>
        Diligent = PressPlay | BuyStats | BuyTraits | RetryBoss | SummonSpells | EquipSpells | ClaimQuests | CollectOfflineReward | UnlockIdle | FollowTutorial,
    }

    public const float ThinkInterval = 0.5f;
    public const float BuyInterval = 0.1f;
    public const float AfterOpeningPause = 0.4f;
    public const float BossPatience = 60f;

    // Traits worth most to a fighter first when levels are equal.
    private static readonly PlayerStat[] TraitPreference =
    [
        PlayerStat.Attack, PlayerStat.Health, PlayerStat.CritDamage, PlayerStat.CritChance, PlayerStat.RegenHP,
        PlayerStat.SpellCooldown, PlayerStat.MovementSpeed,
    ];

    private readonly Tapper _tapper = new();
    private float _wait;
    private float _powerAtLastBossTry = float.NaN;
    private float _waitingForBoss;

    public Habits habits = Habits.PressPlay;

    /// <summary>Taps made so far (tests and balance runs read it).</summary>
    public int Taps { get; private set; }

    public static AutoPlayer Install(GameHost host, Habits habits)
    {
        ArgumentNullException.ThrowIfNull(host);
        AutoPlayer player = host.PersistentScene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.habits = habits;
        return player;
    }

    protected override void Update()
    {
        MainUI? shown = MainUI.Instance;
        float dt = Time.FrameDeltaTime;
        bool posing = WatchMoment(shown, dt);
        if (_tapper.Step(Host.Input))
        {
            return;
        }

        _waitingForBoss += dt;
        _wait -= dt;
        if (_wait > 0f)
        {
            return;
        }

        _wait = ThinkInterval;
        if (Has(Habits.PressPlay) && PressPlay())
        {
            return;
        }

        if (!IsOwn(GameManager.Instance, GameState.Game) || shown is not { } main || main.Host != Host)
        {
            return;
        }

        if (posing)
        {
            StrikePose(main);
            return;
        }

        // Waiting for a defeat: nothing is bought, so a boss wins; only the idle lock is slid open.
        if (_stopAt == Moment.Defeated)
        {
            if (Has(Habits.UnlockIdle))
            {
                UnlockIdle();
            }

            return;
        }

        // What covers the screen first; then what pays, so the upgrades after it spend the most.
        if ((Has(Habits.UnlockIdle) && UnlockIdle()) || (Has(Habits.CollectOfflineReward) && CollectOfflineReward())
            || (Has(Habits.FollowTutorial) && FollowHand())
            || (Has(Habits.ClaimQuests) && ClaimQuest())
            || (Has(Habits.BuyStats) && BuyStats(main)) || (Has(Habits.BuyTraits) && BuyTraits(main))
            || (Has(Habits.SummonSpells) && SummonSpells(main)) || (Has(Habits.EquipSpells) && EquipSpells(main)) || CloseSpentPopup(main)
            || (Has(Habits.RetryBoss) && RetryBoss(main)))
        {
            return;
        }
    }

    protected override void OnDestroy()
    {
        if (_tapper.IsBusy)
        {
            Host.Input.ReleasePointer();
        }
    }

    // Its own host's manager: the loading scene's throwaway warm-up game publishes one while the real game loads.
    private bool IsOwn(GameManager? manager, GameState state) =>
        manager is { IsDestroyed: false } && manager.Host == Host && manager.State == state;

    /// <summary>The main menu shows: press Play.</summary>
    private bool PressPlay()
    {
        if (!IsOwn(GameManager.Instance, GameState.MainMenu))
        {
            return false;
        }

        return Host.ActiveScene.FindComponent<MainMenuUI>()?.playButton is { } play && Tap(play.RectTransform, AfterOpeningPause);
    }

    /// <summary>The badge says a stat level is affordable: open the upgrades, then buy the cheapest level until none is.</summary>
    private bool BuyStats(MainUI main)
    {
        if (main.ActivePopup is not HeroUpgradePopup popup)
        {
            return main.IsUpgradeBadgeShown && main.ActivePopup is null && OpenUpgrades(main);
        }

        if (popup.IsClosing)
        {
            return false;
        }

        StatsItemUI? cheapest = null;
        foreach (StatsItemUI row in popup.StatRows.Values)
        {
            if (!row.IsMasked && (cheapest is null || row.CurrentCost < cheapest.CurrentCost))
            {
                cheapest = row;
            }
        }

        if (cheapest is null && popup.StatsMultiply == 1)
        {
            return false;
        }

        if (!popup.IsStatsTabOpen)
        {
            return popup.statsTabButton is { } tab && Tap(tab.RectTransform, BuyInterval);
        }

        // One level at a time keeps buying the cheapest first.
        if (popup.StatsMultiply != 1)
        {
            return popup.statsMultiplyGroup?.MultiplyButtons[(int)Multiplies.x1].Button is { } one && Tap(one.RectTransform, BuyInterval);
        }

        return cheapest!.itemReferences.enchanceButton is { } buy && Tap(buy.RectTransform, BuyInterval);
    }

    /// <summary>Trait points to spend: open the upgrades if needed, go to the traits tab and buy the lowest trait.</summary>
    private bool BuyTraits(MainUI main)
    {
        if (CountersController.Instance is not { } counters || counters.GetCounterValue(ResourceType.TraitValue) < 1)
        {
            return false;
        }

        if (main.ActivePopup is not HeroUpgradePopup popup)
        {
            return main.ActivePopup is null && OpenUpgrades(main);
        }

        if (popup.IsClosing)
        {
            return false;
        }

        if (popup.IsStatsTabOpen)
        {
            return popup.traitsTabButton is { } tab && Tap(tab.RectTransform, BuyInterval);
        }

        TraitItemUI? lowest = null;
        int lowestLevel = int.MaxValue;
        for (int i = 0; i < TraitPreference.Length; i++)
        {
            if (popup.TraitRows.TryGetValue(TraitPreference[i], out TraitItemUI? row) && !row.IsMasked)
            {
                int level = row.ShownLevel;
                if (level < lowestLevel)
                {
                    lowest = row;
                    lowestLevel = level;
                }
            }
        }

        return lowest?.itemReferences.enchanceButton is { } buy && Tap(buy.RectTransform, BuyInterval);
    }

    /// <summary>Nothing left to buy: close the upgrades so the fight has the whole screen again.</summary>
    private bool CloseSpentPopup(MainUI main)
    {
        if (main.ActivePopup is not { IsClosing: false } || main.closePopupButton is not { } close || !close.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        return Tap(close.RectTransform, ThinkInterval);
    }

    /// <summary>The boss won: try again when the hero has grown since the last try, or after gathering coins a while.</summary>
    private bool RetryBoss(MainUI main)
    {
        if (main.StageIndicator?.RetryButton is not { } retry || !retry.SceneObject.ActiveInHierarchy || main.ActivePopup is not null)
        {
            _waitingForBoss = 0f;
            return false;
        }

        float power = PowerShown();
        bool stronger = float.IsNaN(_powerAtLastBossTry) || power > _powerAtLastBossTry;
        if (!stronger && _waitingForBoss < BossPatience)
        {
            return false;
        }

        if (!Tap(retry.RectTransform, ThinkInterval))
        {
            return false;
        }

        _powerAtLastBossTry = power;
        _waitingForBoss = 0f;
        return true;
    }

    /// <summary>The tutorial's hand is on a button a finger can reach: press it.</summary>
    private bool FollowHand() =>
        Tutorial?.HandTarget is { } target && target.SceneObject.ActiveInHierarchy && Tap(target.RectTransform, AfterOpeningPause);

    // Its own host's tutorial: the loading scene's throwaway warm-up game publishes one while the real game loads.
    private TutorialController? Tutorial => TutorialController.Instance is { IsDestroyed: false } tutorial && tutorial.Host == Host ? tutorial : null;

    private bool OpenUpgrades(MainUI main) =>
        main.upgradeStatMenuButton is { } growth && Tap(growth.RectTransform, AfterOpeningPause);

    private bool Has(Habits habit) => (habits & habit) != 0;

    /// <summary>Taps the middle of <paramref name="rect"/> if that is what a finger there would hit.</summary>
    private bool Tap(RectTransform rect, float pause)
    {
        if (!Reachable(rect, out Vector2 screen))
        {
            return false;
        }

        _tapper.Begin(Host.Input, screen);
        _wait = pause;
        Taps++;
        return true;
    }

    /// <summary>Presses the middle of <paramref name="rect"/>, drags to <paramref name="to"/> and lets go there.</summary>
    private bool Slide(RectTransform rect, Vector2 to, float pause)
    {
        if (!Reachable(rect, out Vector2 from))
        {
            return false;
        }

        _tapper.Begin(Host.Input, from, to);
        _wait = pause;
        Taps++;
        return true;
    }

    /// <summary>Whether a finger on the middle of <paramref name="rect"/> would touch it, and where on the screen that is.</summary>
    private bool Reachable(RectTransform rect, out Vector2 screen)
    {
        screen = default;
        if (!rect.SceneObject.ActiveInHierarchy || rect.Canvas is not { } canvas)
        {
            return false;
        }

        // Where it is laid out now: a page shown this frame has not been arranged yet.
        UISystem ui = UISystem.For(Host);
        ui.UpdateLayout();
        UIRect local = rect.Rect;
        Vector2 centre = Vector2.Transform(local.Min + (local.Size / 2f), rect.LocalToCanvas);
        screen = canvas.CanvasToScreen(centre);
        Graphic? hit = ui.Raycast(screen);
        return hit is not null && IsWithin(hit.Transform, rect.Transform) && !IsPadlocked(hit.Transform);
    }

    // A finger there would touch a locked feature's padlock, not the feature.
    private static bool IsPadlocked(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<LockedContent>() is { IsLocked: true })
            {
                return true;
            }
        }

        return false;
    }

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

    // The power on the hero panel, as a player sees it.
    private float PowerShown() => Game?.PlayerStatsController is { } stats ? stats.GetPlayerTotalPower() : 0f;

    /// <summary>
    /// Drives one tap: pressed next frame, released the frame after, pointer handed back after that. A slide moves
    /// the held pointer to its end in a frame between the press and the release.
    /// </summary>
    private sealed class Tapper
    {
        private int _phase;
        private Vector2 _end;
        private bool _slides;

        public bool IsBusy => _phase > 0;

        public void Begin(Engine.Input.InputState input, Vector2 point) => Begin(input, point, point, slides: false);

        public void Begin(Engine.Input.InputState input, Vector2 from, Vector2 to) => Begin(input, from, to, slides: true);

        /// <summary>Advances a tap in progress; false when none is.</summary>
        public bool Step(Engine.Input.InputState input)
        {
            switch (_phase)
            {
                case 1 when _slides:
                    input.DrivePointer(_end, held: true);
                    _slides = false;
                    return true;
                case 1:
                    input.DrivePointer(_end, held: false);
                    _phase = 2;
                    return true;
                case 2:
                    input.ReleasePointer();
                    _phase = 0;
                    return true;
                default:
                    return false;
            }
        }

        private void Begin(Engine.Input.InputState input, Vector2 from, Vector2 to, bool slides)
        {
            _end = to;
            _slides = slides;
            _phase = 1;
            input.DrivePointer(from, held: true);
        }
    }
}
