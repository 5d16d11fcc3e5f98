/*
 * Checks the announcements shown over the main screen: how long each kind plays, how overlapping
 * requests merge or are dropped, what the texts say, and what happens when a kind cannot be made.
 * Requests go through the rig's AnnouncementSystem inside the game loop, and the tests step frames
 * until an announcement appears, calls back or leaves. Gone provides the wait for the full cycle
 * of appearing and leaving. The last tests call PrepareAll first, then measure that the prepared
 * announcements are reused without allocating.
 */
using Brisvane.Announcers;
using Brisvane.ClaimedResources;
using Brisvane.Content;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.Progression.LevelUp;

namespace Brisvane.Game.Tests.UI;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that use the same
/// static state.
/// </summary>
[Collection("Statics")]
public sealed class AnnouncementTests : IDisposable
{
    // A request takes a frame to load its template, and each awaited step resumes a frame later.
    private const double Slack = 6 * MainScreenRig.Frame;

    private readonly MainScreenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Names the moment each timing case waits for: a Task value waits for the request to end, a
    /// Closing value for the callback as the banner starts to leave, and a Gone value for its
    /// removal from the screen.
    /// </summary>
    public enum Timed
    {
        BossIncomingTask,
        ComingSoonTask,
        NotEnoughMoneyGone,
        LockedContentTask,
        BossDefeatedOneItemClosing,
        BossDefeatedNoItemClosing,
        BossDefeatedOneItemGone,
        LevelUpOneItemGone,
        QuestDoneTwoItemsGone,
        QuestDoneNoItemGone,
        PowerUpFirstGone,
    }

    /// <summary>
    /// The pairs show how the parts add up: a boss defeat with one item starts closing at 2.0 s and
    /// is gone at 2.5 s, so leaving takes 0.5 s. With no item it stays open longer and starts
    /// closing at 4.0 s.
    /// </summary>
    [Theory]
    [InlineData(Timed.BossIncomingTask, 2.3)]
    [InlineData(Timed.ComingSoonTask, 1.95)]
    [InlineData(Timed.NotEnoughMoneyGone, 1.95)]
    [InlineData(Timed.LockedContentTask, 1.95)]
    [InlineData(Timed.BossDefeatedOneItemClosing, 2.0)]
    [InlineData(Timed.BossDefeatedNoItemClosing, 4.0)]
    [InlineData(Timed.BossDefeatedOneItemGone, 2.5)]
    [InlineData(Timed.LevelUpOneItemGone, 2.0)]
    [InlineData(Timed.QuestDoneTwoItemsGone, 2.25)]
    [InlineData(Timed.QuestDoneNoItemGone, 1.75)]
    [InlineData(Timed.PowerUpFirstGone, 2.4)]
    public void Each_kind_plays_for_its_own_time(Timed what, double seconds)
    {
        AnnouncementSystem a = _rig.Announcements;
        List<Reward> one = [new Reward(ResourceType.SummonCard, 5f)];
        List<Reward> two = [new Reward(ResourceType.HardValue, 20f), new Reward(ResourceType.SoftValue, 300f)];
        // Stays null for the cases that signal through a callback or by leaving the screen; the
        // final check accepts that.
        Task? task = null;
        Func<bool> done;
        switch (what)
        {
            case Timed.BossIncomingTask:
                bool left = false;
                // This request reports its end through a callback, so the flag stands in for a
                // task.
                _rig.Do(() => a.AnnounceBossIncoming(() => left = true));
                done = () => left;
                break;
            case Timed.ComingSoonTask:
                task = _rig.Start(a.AnnounceComingSoonContent);
                done = () => task.IsCompleted;
                break;
            case Timed.NotEnoughMoneyGone:
                _rig.Do(a.AnnounceNotEnoughMoney);
                done = Gone<NotEnoughMoneyAnnouncement>();
                break;
            case Timed.LockedContentTask:
                task = _rig.Start(() => a.AnnounceLockedContent(3));
                done = () => task.IsCompleted;
                break;
            case Timed.BossDefeatedOneItemClosing:
                bool closing = false;
                _rig.Do(() => a.AnnounceBossDefeated(one, () => closing = true));
                done = () => closing;
                break;
            case Timed.BossDefeatedNoItemClosing:
                bool closingEmpty = false;
                // An empty list is a valid request and takes its own, longer time.
                _rig.Do(() => a.AnnounceBossDefeated([], () => closingEmpty = true));
                done = () => closingEmpty;
                break;
            case Timed.BossDefeatedOneItemGone:
                _rig.Do(() => a.AnnounceBossDefeated(one));
                done = Gone<BossDefeatedAnnouncement>();
                break;
            case Timed.LevelUpOneItemGone:
                _rig.Do(() => a.AnnounceLevelUp(4, one));
                done = Gone<LevelUpAnnouncement>();
                break;
            case Timed.QuestDoneTwoItemsGone:
                _rig.Do(() => a.AnnounceQuestDone(two));
                done = Gone<QuestDoneAnnouncement>();
                break;
            case Timed.QuestDoneNoItemGone:
                _rig.Do(() => a.AnnounceQuestDone([]));
                done = Gone<QuestDoneAnnouncement>();
                break;
            case Timed.PowerUpFirstGone:
                _rig.Do(() => a.AnnouncePowerUp(100f, 110f));
                done = Gone<PowerUpAnnouncement>();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(what));
        }

        // RunUntil returns the number of frames it ran, which the frame length turns into seconds.
        // The limit of 600 frames stops a case whose end never comes.
        double took = _rig.RunUntil(done, maxFrames: 600, what: what.ToString()) * MainScreenRig.Frame;
        // Ending early is never accepted; ending late is, up to the six frames of slack.
        Assert.InRange(took, seconds, seconds + Slack);
        // A failed task also counts as completed, so success is checked separately and the
        // exception is shown as the message.
        Assert.True(task is null || task.IsCompletedSuccessfully, task?.Exception?.ToString());
    }

    [Fact]
    public void Changes_merge_into_the_power_up_on_screen_which_leaves_nineteen_tenths_of_a_second_after_the_last()
    {
        _rig.Do(() => _rig.Announcements.AnnouncePowerUp(200f, 210f));
        // The second change comes 1 s in, while the first announcement is still on screen.
        _rig.RunSeconds(1.0);
        _rig.Do(() => _rig.Announcements.AnnouncePowerUp(210f, 215f));

        PowerUpAnnouncement shown = Assert.Single(_rig.Shown<PowerUpAnnouncement>());
        // The two gains add up: 10 + 5 = 15. Right after the merge the power text reads 210, not
        // the new total of 215.
        Assert.Equal("+15", shown.increaseText!.Value);
        Assert.Equal("210", shown.powerText!.Value);
        double took = _rig.RunUntil(Gone<PowerUpAnnouncement>(), what: "the power-up's end") * MainScreenRig.Frame;
        // The time counts from the second change: 1.0 + 1.9 = 2.9 s in total, against 2.4 s for a
        // single one, so the merge did extend the stay.
        Assert.InRange(took, 1.9, 1.9 + Slack);

        // The next one counts from nothing again.
        _rig.Do(() => _rig.Announcements.AnnouncePowerUp(215f, 218f));
        _rig.Run(2);
        Assert.Equal("+3", Assert.Single(_rig.Shown<PowerUpAnnouncement>()).increaseText!.Value);
    }

    /// <summary>
    /// Gains of 0.6 and losses of 0.5 are below a whole point and stay hidden, while a gain of
    /// exactly 1 shows. A gain of 1500 is shortened to +1.5k.
    /// </summary>
    [Theory]
    [InlineData(100f, 100.6f, null)]
    [InlineData(100f, 99.5f, null)]
    [InlineData(100f, 97f, "-3")]
    [InlineData(100f, 101f, "+1")]
    [InlineData(100f, 1600f, "+1.5k")]
    public void Less_than_a_whole_point_either_way_shows_nothing_and_a_loss_shows_a_negative_increase(float before, float after, string? shown)
    {
        _rig.Do(() => _rig.Announcements.AnnouncePowerUp(before, after));
        _rig.Run(3);

        List<PowerUpAnnouncement> all = _rig.Shown<PowerUpAnnouncement>();
        // No announcement maps to null, so one comparison covers both the silent and the visible
        // cases.
        Assert.Equal(shown, all.Count == 0 ? null : Assert.Single(all).increaseText!.Value);
    }

    [Fact]
    public void A_change_while_the_first_power_up_is_being_made_is_not_shown()
    {
        // Both calls run in one frame, before the first announcement's template has loaded, so
        // there is nothing on screen to merge into.
        _rig.Do(() =>
        {
            _rig.Announcements.AnnouncePowerUp(100f, 110f);
            _rig.Announcements.AnnouncePowerUp(110f, 150f);
        });
        _rig.Run(2);

        // The second gain of 40 is dropped: the text reads +10, not +50.
        Assert.Equal("+10", Assert.Single(_rig.Shown<PowerUpAnnouncement>()).increaseText!.Value);
    }

    [Fact]
    public void Not_enough_money_shows_once_at_a_time_even_for_requests_in_the_same_frame()
    {
        // The second request arrives while the first is still being made, so the guard has to
        // cover loading as well as showing.
        _rig.Do(() =>
        {
            _rig.Announcements.AnnounceNotEnoughMoney();
            _rig.Announcements.AnnounceNotEnoughMoney();
        });
        _rig.Run(2);
        // Ten requests 0.1 s apart span about 1 s, well inside the 1.95 s that one announcement
        // lasts.
        for (int i = 0; i < 10; i++)
        {
            _rig.Do(_rig.Announcements.AnnounceNotEnoughMoney);
            _rig.RunSeconds(0.1);
        }

        Assert.Single(_rig.Shown<NotEnoughMoneyAnnouncement>());
        _rig.RunUntil(Gone<NotEnoughMoneyAnnouncement>(), what: "its end");
        // Once the first has left, a new request must work again, which shows that the guard is
        // released.
        _rig.Do(_rig.Announcements.AnnounceNotEnoughMoney);
        _rig.Run(2);
        Assert.Single(_rig.Shown<NotEnoughMoneyAnnouncement>());
    }

    [Fact]
    public void A_level_up_and_a_quest_claim_in_one_frame_are_two_announcements_on_screen_together()
    {
        // A real level-up widget makes the first announcement, so the test covers its path as well
        // as the direct request.
        var levels = LevelUpSystem.CreateWidget(_rig.Screens.MainScreen);
        levels.Init(_rig.Progression, _rig.Announcements, _rig.EventSender);
        List<Reward> questReward = [new Reward(ResourceType.HardValue, 20f), new Reward(ResourceType.SoftValue, 300f)];

        _rig.Do(() =>
        {
            levels.LevelUp();
            _rig.Announcements.AnnounceQuestDone(questReward);
        });
        _rig.Run(2);

        LevelUpAnnouncement levelUp = Assert.Single(_rig.Shown<LevelUpAnnouncement>());
        // Different kinds do not replace or queue behind each other; both are present after two
        // frames.
        Assert.Single(_rig.Shown<QuestDoneAnnouncement>());
        Assert.Equal("1", levelUp.previousLevelTextMesh!.Value);
        Assert.Equal("2", levelUp.currentLevelTextMesh[0].Value);

        // The items grow in turn, in list order, hard currency first.
        _rig.RunSeconds(0.8);
        QuestDoneAnnouncement quest = Assert.Single(_rig.Shown<QuestDoneAnnouncement>());
        var items = new List<RewardItemUI>();
        quest.SceneObject.GetComponentsInChildren(items);
        Assert.Equal(["x20", "x300"], items.Select(i => i.quantity!.Value));
        Assert.Equal("gem", items[0].iconImage!.Icon);
    }

    /// <summary>
    /// The argument is the level being left, and the new level is shown as one more: 4 reads as 4
    /// to 5, and 0 as 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(4, "4", "5")]
    [InlineData(0, "0", "1")]
    public void A_level_up_reads_the_old_and_the_new_level(int level, string previous, string current)
    {
        _rig.Do(() => _rig.Announcements.AnnounceLevelUp(level, []));
        _rig.Run(2);

        LevelUpAnnouncement shown = Assert.Single(_rig.Shown<LevelUpAnnouncement>());
        Assert.Equal(previous, shown.previousLevelTextMesh!.Value);
        Assert.Equal(current, shown.currentLevelTextMesh[0].Value);
    }

    [Fact]
    public void Locked_content_shows_the_quest_number_as_it_stands()
    {
        _rig.Start(() => _rig.Announcements.AnnounceLockedContent(3));
        // The task is not awaited: two frames are enough for the announcement to appear, and the
        // text is read while it plays.
        _rig.Run(2);

        Assert.Equal("3", Assert.Single(_rig.Shown<LockedContentAnnouncement>()).questNumberTextMesh!.Value);
    }

    [Fact]
    public void A_kind_missing_from_the_factory_fails_its_request_with_the_factory_named()
    {
        // Removing the reference makes the lookup fail when the announcement is requested.
        _rig.Factory.references.RemoveAll(static r => r.AnnouncementType == AnnouncementType.LockedContent);
        Task request = _rig.Start(() => _rig.Announcements.AnnounceLockedContent(3));
        _rig.Run(2);

        // GetResult on the awaiter rethrows the original exception, where Wait would wrap it in an
        // AggregateException.
        Exception e = Assert.Throws<ArgumentException>(() => request.GetAwaiter().GetResult());
        Assert.Equal("No announcement reference of type LockedContent. Check AnnouncementSO", e.Message);
        Assert.Empty(_rig.Shown<LockedContentAnnouncement>());
    }

    [Fact]
    public void A_boss_banner_that_cannot_be_made_is_logged_and_the_boss_fight_goes_on_without_it()
    {
        _rig.Factory.references.RemoveAll(static r => r.AnnouncementType == AnnouncementType.BossIncoming);
        using CapturingLogSink log = CapturingLogSink.Capture(allThreads: true);
        int began = 0;
        _rig.Do(() => _rig.Announcements.AnnounceBossIncoming(() => began++));
        _rig.Run(2);

        // The callback starts the fight, so it must run even when the banner fails, and exactly
        // once.
        Assert.Equal(1, began);
        // The failure is swallowed for the caller, so the log is where it can be seen.
        Assert.Contains(log.Lines, static l => l.Message.Contains("No announcement reference of type BossIncoming", StringComparison.Ordinal));
        Assert.Empty(_rig.Shown<BossIncomingAnnouncement>());
    }

    [Fact]
    public void Announcements_never_take_a_tap_from_the_buttons_under_them()
    {
        // Two kinds are put on screen, and the wait lets the reward item join before the graphics
        // are collected.
        _rig.Do(() => _rig.Announcements.AnnounceLevelUp(3, [new Reward(ResourceType.TraitValue, 5f)]));
        _rig.Do(() => _rig.Announcements.AnnouncePowerUp(1f, 100f));
        _rig.RunSeconds(0.8);

        foreach (BaseAnnouncement shown in _rig.Shown<BaseAnnouncement>())
        {
            var graphics = new List<Graphic>();
            shown.SceneObject.GetComponentsInChildren(graphics);
            // An announcement that draws nothing would pass the raycast check without meaning, so
            // its graphics are required first.
            Assert.NotEmpty(graphics);
            Assert.False(shown.GetComponent<CanvasGroup>()!.BlocksRaycasts, $"{shown.SceneObject.Name} takes taps");
        }
    }

    [Fact]
    public void Prepared_announcements_come_back_for_each_request_and_a_level_up_or_power_change_in_play_makes_no_garbage()
    {
        // Preparation builds the announcements and may allocate, so it is done before measuring
        // starts.
        PrepareAll();
        // The reward list is made once, outside the measured spans, so the test's own garbage is
        // not counted.
        List<Reward> traitPoints = [new Reward(ResourceType.TraitValue, 5f)];
        AnnouncementSystem announcements = _rig.Announcements;

        long allocated = 0;
        LevelUpAnnouncement? first = null;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            announcements.AnnounceLevelUp(round + 1, traitPoints);
            announcements.AnnouncePowerUp(100f + round, 150f + round);
            // The count stops here because the checks below allocate; it starts again just before
            // the frames run.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            LevelUpAnnouncement shown = Assert.Single(_rig.Shown<LevelUpAnnouncement>());
            // The first round compares the object with itself; the later rounds require that same
            // object to come back.
            Assert.Same(first ?? shown, shown);
            first = shown;
            Assert.Single(_rig.Shown<PowerUpAnnouncement>());

            before = GC.GetAllocatedBytesForCurrentThread();
            // 180 frames let both announcements play out, and the plain loop adds no allocation of
            // its own.
            for (int frame = 0; frame < 180; frame++)
            {
                _rig.Run();
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Both must have left, or the next round would merge into the power-up instead of
            // showing a fresh one.
            Assert.Empty(_rig.Shown<BaseAnnouncement>());
        }

        Assert.Equal(0, allocated);
        // The object keeps the text of its last use: the third round announced level 2 + 1 = 3.
        Assert.Equal("3", first!.previousLevelTextMesh!.Value);
    }

    [Fact]
    public void Prepared_boss_banners_come_back_each_boss_and_make_no_garbage()
    {
        PrepareAll();
        List<Reward> bossReward = [new Reward(ResourceType.SummonCard, 5f)];
        AnnouncementSystem announcements = _rig.Announcements;
        int left = 0;
        // The delegate is created once here, since making a lambda inside the measured loop would
        // count as garbage.
        Action onLeft = () => left++;

        long allocated = 0;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            announcements.AnnounceBossIncoming(onLeft);
            for (int frame = 0; frame < 180; frame++)
            {
                _rig.Run();
            }

            announcements.AnnounceBossDefeated(bossReward);
            // The boss defeat stays on screen longer than the incoming banner, so it is given 300
            // frames instead of 180.
            for (int frame = 0; frame < 300; frame++)
            {
                _rig.Run();
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // The callback has run once per round, so a reused banner neither loses it nor calls
            // it twice.
            Assert.Equal(round + 1, left);
            Assert.Empty(_rig.Shown<BaseAnnouncement>());
        }

        Assert.Equal(0, allocated);
    }

    /// <summary>Makes the kinds the fight shows by itself, as the game does at start; none is on screen after.</summary>
    private void PrepareAll()
    {
        Task prepared = _rig.Start(_rig.Announcements.Prepare);
        // Preparation is spread over frames, so the loop must be run until its task ends.
        _rig.RunUntil(() => prepared.IsCompleted, what: "the preparation");
        Assert.True(prepared.IsCompletedSuccessfully, prepared.Exception?.ToString());
        // Prepared announcements exist but must not count as shown, or later checks for a single
        // one would fail.
        Assert.Empty(_rig.Shown<BaseAnnouncement>());
    }

    /// <summary>
    /// Builds a condition that turns true once an announcement of the type has been seen and has
    /// then left. The result keeps its own memory of that, so each wait needs a new one.
    /// </summary>
    private Func<bool> Gone<T>()
        where T : BaseAnnouncement
    {
        bool seen = false;
        // A request takes a frame or more to show, so absence alone proves nothing: absent,
        // present, absent gives false, false, true.
        return () =>
        {
            bool present = _rig.Shown<T>().Count > 0;
            seen |= present;
            return seen && !present;
        };
    }
}
