using System.Globalization;
using System.Numerics;
using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.OfflineEarns;

/// <summary>
/// The reward for time away: the minutes (also as a share of the five hours paid at most), the stage reached and
/// one row per reward. Every button collects, from the first frame on, so a press while it still grows in pays at
/// once and closes it. Made for one offer, it closes without paying when a newer offer replaces that one.
/// </summary>
public sealed class OfflineRewardPopup : Component
{
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.25f;

    public Text? timeTextMesh;
    public Text? stageText;
    public Text? barTextMesh;

    /// <summary>The part that grows in and shrinks out.</summary>
    public RectTransform? popup;
    public CanvasGroup? canvasGroup;

    /// <summary>The minutes as a share of the most that is paid.</summary>
    public Slider? slider;
    public RectTransform? rewardParent;

    /// <summary>Makes one reward row under the given node.</summary>
    public Func<Transform, RewardItemUI>? rewardItemUI;

    /// <summary>Every one of them collects.</summary>
    public Button[] buttons = [];

    private readonly List<RewardItemUI> _rows = [];
    private OfflineEarnSystem? _offlineEarnSystem;
    private OfflineRewardOffer? _offer;
    private Action? _collect;
    private Action? _close;
    private Action? _remove;
    private bool _isClosing;

    public bool IsClosing => _isClosing;

    /// <summary>Grown in, with every reward row shown.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The offer shown, when the popup was made for one.</summary>
    public OfflineRewardOffer? Offer => _offer;

    public IReadOnlyList<RewardItemUI> Rows => _rows;

    /// <summary>Shows <paramref name="offer"/> and closes when it closes (claimed, or replaced by a newer one).</summary>
    public Task Init(OfflineEarnSystem system, OfflineRewardOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        _offer = offer;
        _close = ClosePopup;
        offer.OnClosed += _close;
        Task opening = Init(system, offer.Rewards, offer.Minutes, offer.MaxMinutes, offer.BiomeLevel, offer.StageNumber);
        if (!offer.IsOpen)
        {
            ClosePopup();
        }

        return opening;
    }

    /// <summary>Fills the texts, arms the buttons, then grows in and shows the rows one after another.</summary>
    public async Task Init(OfflineEarnSystem system, IReadOnlyList<Reward> rewards, int minutes, int maxMinutes, int biome, int stage)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(rewards);
        _offlineEarnSystem = system;
        Require(timeTextMesh).SetText(string.Format(CultureInfo.InvariantCulture, "{0}m", minutes));
        Require(barTextMesh).SetText(string.Format(CultureInfo.InvariantCulture, "{0}m/{1}m", minutes, maxMinutes));
        Require(stageText).SetText(string.Format(CultureInfo.InvariantCulture, "Highest Stage {0}-{1}", biome + 1, stage + 1));
        Require(slider).Value = maxMinutes > 0 ? (float)minutes / maxMinutes : 1f;

        _collect = OnButtonPressed;
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].OnClick.AddListener(_collect);
        }

        RectTransform part = Require(popup);
        CanvasGroup group = Require(canvasGroup);
        part.Transform.LocalScale = Vector3.Zero;
        group.Alpha = 0f;
        Task grown = part.TweenScale(1f, OpenSeconds).SetEase(Ease.BackOut).AsTask();
        Task shown = group.TweenAlpha(1f, OpenSeconds).AsTask();
        await grown;
        await shown;

        for (int i = 0; i < rewards.Count; i++)
        {
            // Collected while growing in: the closing has taken over.
            if (_isClosing || SceneObject.IsDestroyed)
            {
                return;
            }

            RewardItemUI row = (rewardItemUI ?? throw MissingPart())(Require(rewardParent).Transform);
            _rows.Add(row);
            await row.Init(rewards[i].Type, rewards[i].Amount);
        }

        IsOpen = !_isClosing && !SceneObject.IsDestroyed;
    }

    /// <summary>No button takes a press any more; the popup shrinks out and goes.</summary>
    public void ClosePopup()
    {
        if (_isClosing)
        {
            return;
        }

        _isClosing = true;
        IsOpen = false;
        Detach();
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].Interactable = false;
        }

        _remove ??= Remove;
        Require(popup).TweenScale(0f, CloseSeconds).SetEase(Ease.BackIn).OnComplete(_remove);
        Require(canvasGroup).TweenAlpha(0f, CloseSeconds);
    }

    protected override void OnDestroy()
    {
        Detach();
        if (_collect is not null)
        {
            for (int i = 0; i < buttons.Length; i++)
            {
                buttons[i].OnClick.RemoveListener(_collect);
            }
        }
    }

    private void OnButtonPressed()
    {
        if (_isClosing)
        {
            return;
        }

        // Paying closes the offer, which closes this popup; closing again below does nothing.
        _offlineEarnSystem?.EarnReward();
        ClosePopup();
    }

    private void Detach()
    {
        if (_offer is not null && _close is not null)
        {
            _offer.OnClosed -= _close;
        }
    }

    private void Remove()
    {
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    private T Require<T>(T? part)
        where T : class =>
        part ?? throw MissingPart();

    private InvalidOperationException MissingPart() => new($"The offline reward popup '{SceneObject.Name}' is missing a part of its template.");
}
