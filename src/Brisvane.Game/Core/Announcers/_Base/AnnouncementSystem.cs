using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Interfaces;

namespace Brisvane.Announcers;

/// <summary>
/// The one entry point of announcements. Each request creates its announcement at once from the factory and lets
/// it play; there is no queue, so several can be on screen together. Two kinds exist once at a time: a power-up
/// change is merged into the power-up announcement on screen, and a not-enough-money request is ignored while one
/// shows (or is being made). Only the boss stage waits for an announcement.
/// </summary>
public sealed class AnnouncementSystem : IPowerUpAnnouncer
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

    /// <summary>The power-up announcement on screen, if any.</summary>
    public PowerUpAnnouncement? PowerUpOnScreen => _powerUpAnnouncement is { IsPresent: true } shown ? shown : null;

    /// <summary>The not-enough-money announcement on screen, if any.</summary>
    public NotEnoughMoneyAnnouncement? NotEnoughMoneyOnScreen => _notEnoughMoneyAnnouncement is { IsPresent: true } shown ? shown : null;

    /// <summary>The hero reached the zero-based <paramref name="level"/>; the list is read while the announcement plays.</summary>
    public void AnnounceLevelUp(int level, List<Reward> rewards) =>
        LevelUpAsync(level, rewards).Forget(nameof(AnnounceLevelUp));

    public void AnnounceQuestDone(List<Reward> rewards) =>
        QuestDoneAsync(rewards).Forget(nameof(AnnounceQuestDone));

    /// <summary>Completes when the banner has left the screen.</summary>
    public async Task AnnounceBossIncoming()
    {
        BossIncomingAnnouncement announcement = await Create<BossIncomingAnnouncement>(AnnouncementType.BossIncoming);
        announcement.Init();
        await announcement.PlayAnnounce();
    }

    /// <summary>Completes when the panel starts closing.</summary>
    public async Task AnnounceBossDefeated(List<Reward> rewards)
    {
        BossDefeatedAnnouncement announcement = await Create<BossDefeatedAnnouncement>(AnnouncementType.BossDefeated);
        announcement.Init(rewards);
        await announcement.PlayAnnounce();
    }

    public async Task AnnounceComingSoonContent()
    {
        ComingSoonAnnouncement announcement = await Create<ComingSoonAnnouncement>(AnnouncementType.ComingSoonContent);
        announcement.Init();
        await announcement.Playing;
    }

    /// <summary>Content that the quest numbered <paramref name="questID"/> unlocks was tapped.</summary>
    public async Task AnnounceLockedContent(int questID)
    {
        LockedContentAnnouncement announcement = await Create<LockedContentAnnouncement>(AnnouncementType.LockedContent);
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
        if (float.IsNaN(difference) || MathF.Truncate(difference) == 0f)
        {
            return;
        }

        if (isCreatingAnnouncement)
        {
            return;
        }

        if (PowerUpOnScreen is { } shown)
        {
            shown.Init(previousPower, currentPower);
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

        NotEnoughMoneyAsync().Forget(nameof(AnnounceNotEnoughMoney));
    }

    private async Task LevelUpAsync(int level, List<Reward> rewards)
    {
        LevelUpAnnouncement announcement = await Create<LevelUpAnnouncement>(AnnouncementType.LevelUP);
        announcement.Init(level, rewards);
    }

    private async Task QuestDoneAsync(List<Reward> rewards)
    {
        QuestDoneAnnouncement announcement = await Create<QuestDoneAnnouncement>(AnnouncementType.QuestDone);
        announcement.Init(rewards);
    }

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
        NotEnoughMoneyAnnouncement announcement;
        _isCreatingNotEnoughMoney = true;
        try
        {
            announcement = await Create<NotEnoughMoneyAnnouncement>(AnnouncementType.NotEnoughMoney);
            _notEnoughMoneyAnnouncement = announcement;
            announcement.Init();
        }
        finally
        {
            _isCreatingNotEnoughMoney = false;
        }

        await announcement.Playing;
    }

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
