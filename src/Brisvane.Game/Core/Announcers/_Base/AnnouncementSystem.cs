using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Interfaces;

namespace Brisvane.Announcers;

/// <summary>
/// The one entry point of announcements. Each request is served at once and on its own: an announcement of its
/// kind that has left the screen is shown again, or a new one is made from the factory (a frame later). There is
/// no queue, so several can be on screen together. Two kinds exist once at a time: a power change is merged into
/// the power-up announcement on screen, and a not-enough-money request is ignored while one shows or is being
/// made. Only the boss stage waits for an announcement.
/// </summary>
public sealed class AnnouncementSystem : IPowerUpAnnouncer, IQuestDoneAnnouncer
{
    private readonly AnnouncementFactory? _announcementFactory;
    private PowerUpAnnouncement? _powerUpAnnouncement;
    private bool isCreatingAnnouncement;
    private NotEnoughMoneyAnnouncement? _notEnoughMoneyAnnouncement;
    private bool _isCreatingNotEnoughMoney;

    /// <param name="announcementFactory">None when its asset failed to load: every request then fails, saying so.</param>
    public AnnouncementSystem(AnnouncementFactory? announcementFactory)
    {
        _announcementFactory = announcementFactory;
    }

    /// <summary>The kinds the fight brings about by itself, made at start so they show in play without garbage.</summary>
    public static readonly AnnouncementType[] PreparedKinds =
    [
        AnnouncementType.LevelUP, AnnouncementType.PowerUp, AnnouncementType.BossIncoming, AnnouncementType.BossDefeated,
    ];

    /// <summary>Makes one of each of <see cref="PreparedKinds"/>, hidden; needs the main screen's overlay.</summary>
    public async Task Prepare()
    {
        if (_announcementFactory is not { } factory)
        {
            return;
        }

        for (int i = 0; i < PreparedKinds.Length; i++)
        {
            await factory.Prepare(PreparedKinds[i]);
        }
    }

    /// <summary>The power-up announcement on screen, if any.</summary>
    public PowerUpAnnouncement? PowerUpOnScreen => _powerUpAnnouncement is { IsPresent: true } shown ? shown : null;

    /// <summary>The not-enough-money announcement on screen, if any.</summary>
    public NotEnoughMoneyAnnouncement? NotEnoughMoneyOnScreen => _notEnoughMoneyAnnouncement is { IsPresent: true } shown ? shown : null;

    /// <summary>The hero reached the zero-based <paramref name="level"/>; the list is read while the announcement plays.</summary>
    public void AnnounceLevelUp(int level, List<Reward> rewards)
    {
        if (Reuse(AnnouncementType.LevelUP, out LevelUpAnnouncement? shown))
        {
            shown!.Init(level, rewards);
            return;
        }

        LevelUpAsync(level, rewards).Forget(nameof(AnnounceLevelUp));
    }

    public void AnnounceQuestDone(List<Reward> rewards)
    {
        if (Reuse(AnnouncementType.QuestDone, out QuestDoneAnnouncement? shown))
        {
            shown!.Init(rewards);
            return;
        }

        QuestDoneAsync(rewards).Forget(nameof(AnnounceQuestDone));
    }

    /// <summary>
    /// Shows the boss banner; <paramref name="onLeft"/> runs once it has left the screen. A prepared banner makes
    /// no garbage. A banner that cannot be made (its template missing) is logged, and <paramref name="onLeft"/>
    /// runs at once: the boss fight goes on without it.
    /// </summary>
    public void AnnounceBossIncoming(Action onLeft)
    {
        ArgumentNullException.ThrowIfNull(onLeft);
        if (Reuse(AnnouncementType.BossIncoming, out BossIncomingAnnouncement? shown))
        {
            Play(shown!, onLeft);
            return;
        }

        BossIncomingAsync(onLeft).Forget(nameof(AnnounceBossIncoming));
    }

    /// <summary>
    /// Shows the boss's reward panel with the list (read while it plays); <paramref name="onClosing"/>, if any,
    /// runs when the panel starts closing. A prepared panel makes no garbage.
    /// </summary>
    public void AnnounceBossDefeated(List<Reward> rewards, Action? onClosing = null)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        if (Reuse(AnnouncementType.BossDefeated, out BossDefeatedAnnouncement? shown))
        {
            Play(shown!, rewards, onClosing);
            return;
        }

        BossDefeatedAsync(rewards, onClosing).Forget(nameof(AnnounceBossDefeated));
    }

    public async Task AnnounceComingSoonContent()
    {
        ComingSoonAnnouncement announcement = await Get<ComingSoonAnnouncement>(AnnouncementType.ComingSoonContent);
        announcement.Init();
        await announcement.Playing;
    }

    /// <summary>Content that the quest numbered <paramref name="questID"/> unlocks was tapped.</summary>
    public async Task AnnounceLockedContent(int questID)
    {
        LockedContentAnnouncement announcement = await Get<LockedContentAnnouncement>(AnnouncementType.LockedContent);
        announcement.Init(questID);
        await announcement.Playing;
    }

    /// <summary>
    /// Shows the change of total power: nothing for less than one whole point either way; merged into the
    /// announcement on screen; not shown while the first one is still being made.
    /// </summary>
    public void AnnouncePowerUp(float previousPower, float currentPower)
    {
        float difference = currentPower - previousPower;
        if (float.IsNaN(difference) || MathF.Truncate(difference) == 0f || isCreatingAnnouncement)
        {
            return;
        }

        if (PowerUpOnScreen is { } shown)
        {
            shown.Init(previousPower, currentPower);
            return;
        }

        if (Reuse(AnnouncementType.PowerUp, out PowerUpAnnouncement? again))
        {
            _powerUpAnnouncement = again;
            again!.Init(previousPower, currentPower);
            return;
        }

        CreatePowerUpAsync(previousPower, currentPower).Forget(nameof(AnnouncePowerUp));
    }

    /// <summary>A purchase could not be paid. One at a time: requests while one shows or is being made are ignored.</summary>
    public void AnnounceNotEnoughMoney()
    {
        if (_isCreatingNotEnoughMoney || NotEnoughMoneyOnScreen is not null)
        {
            return;
        }

        if (Reuse(AnnouncementType.NotEnoughMoney, out NotEnoughMoneyAnnouncement? again))
        {
            _notEnoughMoneyAnnouncement = again;
            again!.Init();
            return;
        }

        NotEnoughMoneyAsync().Forget(nameof(AnnounceNotEnoughMoney));
    }

    private async Task BossIncomingAsync(Action onLeft)
    {
        BossIncomingAnnouncement announcement;
        try
        {
            announcement = await Create<BossIncomingAnnouncement>(AnnouncementType.BossIncoming);
        }
        catch
        {
            onLeft();
            throw;
        }

        Play(announcement, onLeft);
    }

    private async Task BossDefeatedAsync(List<Reward> rewards, Action? onClosing) =>
        Play(await Create<BossDefeatedAnnouncement>(AnnouncementType.BossDefeated), rewards, onClosing);

    private static void Play(BossIncomingAnnouncement announcement, Action onLeft)
    {
        announcement.Init();
        announcement.PlayAnnounce(onLeft);
    }

    private static void Play(BossDefeatedAnnouncement announcement, List<Reward> rewards, Action? onClosing)
    {
        announcement.Init(rewards);
        announcement.PlayAnnounce(onClosing);
    }

    private async Task LevelUpAsync(int level, List<Reward> rewards) =>
        (await Create<LevelUpAnnouncement>(AnnouncementType.LevelUP)).Init(level, rewards);

    private async Task QuestDoneAsync(List<Reward> rewards) =>
        (await Create<QuestDoneAnnouncement>(AnnouncementType.QuestDone)).Init(rewards);

    private async Task CreatePowerUpAsync(float previousPower, float currentPower)
    {
        // Cleared however the creation ends: a failed one must not silence every later change.
        isCreatingAnnouncement = true;
        try
        {
            _powerUpAnnouncement = await Create<PowerUpAnnouncement>(AnnouncementType.PowerUp);
            _powerUpAnnouncement.Init(previousPower, currentPower);
        }
        finally
        {
            isCreatingAnnouncement = false;
        }
    }

    private async Task NotEnoughMoneyAsync()
    {
        _isCreatingNotEnoughMoney = true;
        try
        {
            _notEnoughMoneyAnnouncement = await Create<NotEnoughMoneyAnnouncement>(AnnouncementType.NotEnoughMoney);
            _notEnoughMoneyAnnouncement.Init();
        }
        finally
        {
            _isCreatingNotEnoughMoney = false;
        }
    }

    private bool Reuse<T>(AnnouncementType type, out T? announcement)
        where T : BaseAnnouncement
    {
        announcement = null;
        return _announcementFactory is { } factory && factory.TryReuse(type, out announcement);
    }

    private async Task<T> Get<T>(AnnouncementType type)
        where T : BaseAnnouncement =>
        Reuse(type, out T? again) ? again! : await Create<T>(type);

    private async Task<T> Create<T>(AnnouncementType type)
        where T : BaseAnnouncement
    {
        AnnouncementFactory factory = _announcementFactory
            ?? throw new InvalidOperationException("Announcements need the announcement factory, which did not load.");
        SceneObject created = await factory.CreateAnnouncement(type);
        return created.GetComponent<T>()
            ?? throw new InvalidOperationException($"The {type} announcement template has no {typeof(T).Name}.");
    }
}
