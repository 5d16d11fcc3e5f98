using System.Numerics;
using Brisvane.Engine.UI;
using Brisvane.OfflineEarns;
using Brisvane.QuestSystem;
using Brisvane.SceneManagment;

namespace Brisvane.App;

// The habits that take what the game hands out: the idle lock slid open, the offline reward collected, each quest
// claimed once it is done. They come before the buying habits, so what they pay is spent at once.
public sealed partial class AutoPlayer
{
    /// <summary>The idle lock panel covers the screen: drag its handle to the end of the track.</summary>
    private bool UnlockIdle()
    {
        if (OfflineScreens()?.LockPanel is not { IsUnlocked: false, IsHiding: false } panel
            || panel.unlockSlider is not { HandleRect: { } handle } slider || panel.mainCanvasGroup is { Alpha: < 1f })
        {
            return false;
        }

        // Past the right end: the handle stops there.
        RectTransform track = slider.RectTransform;
        UIRect rect = track.Rect;
        Vector2 end = track.Canvas is { } canvas
            ? canvas.CanvasToScreen(Vector2.Transform(new Vector2(rect.XMax + rect.Width * 0.1f, rect.Y + (rect.Height / 2f)), track.LocalToCanvas))
            : Vector2.Zero;
        return Slide(handle, end, ThinkInterval);
    }

    /// <summary>An offline reward popup shows: press its collect button.</summary>
    private bool CollectOfflineReward()
    {
        if (OfflineScreens()?.RewardPopup is not { IsClosing: false, buttons: [{ } collect, ..] })
        {
            return false;
        }

        return Tap(collect.RectTransform, ThinkInterval);
    }

    /// <summary>The running quest is done: claim it.</summary>
    private bool ClaimQuest() =>
        QuestCard() is { IsClaimable: true, claimButton: { } claim } && Tap(claim.RectTransform, ThinkInterval);

    private Bootstrap? Game => Host.TryGetService(out SceneDirector? director) ? director!.Bootstrap : null;

    private QuestUI? QuestCard() => (Game?.questParent as QuestCardArea)?.Current;

    private OfflineEarnScreens? OfflineScreens() => Game?.offlineEarnSystem?.Screens as OfflineEarnScreens;
}
