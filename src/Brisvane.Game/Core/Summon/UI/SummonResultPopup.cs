/*
 * Plays a list of drawn spells through a fixed set of item slots, one at a time, while keeping
 * prices and balances current. Init subscribes the buttons and both counters, then awaits each
 * item's own Init before starting the next. Close cancels the token and destroys the object, and
 * OnDestroy undoes the subscriptions. A repeat summon runs through the stored panel, whose
 * callback can open the next popup before this one closes.
 */
using System.Globalization;
using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.Player.Spells;

namespace Brisvane.Summon.UI;

/// <summary>
/// The result of a paid summon over the main screen: the drawn spells revealed one by one, the cards and crystals
/// left, and buttons to summon again (which pay through the panel that paid this time, then close this popup).
/// </summary>
public sealed class SummonResultPopup : Component
{
    public Button? closeButton;
    public Text? crystalAmountTextMesh;
    public Text? cardsAmountTextMesh;
    public List<SummonItemUI> summonItemsUI = [];
    public SummonButton summonButton1x = new() { SummonCount = 1 };
    public SummonButton summonButton10x = new() { SummonCount = 10 };
    public int crystalSummonCost = 30;
    public int cardSummonCost = 1;

    private int _cardsAmount;
    private SummonSinglePanel? _summonSinglePanel;
    private CancellationTokenSource? _cancellationTokenSource;
    /// <summary>
    /// The delegates are kept in fields because OnDestroy must remove the same instances that Init
    /// added.
    /// </summary>
    private Action? _summon1x;
    private Action? _summon10x;
    private Action? _close;
    private Action? _refresh;
    private BaseCounter? _cards;
    private BaseCounter? _crystals;

    /// <summary>Items shown so far, in order.</summary>
    public int RevealedCount { get; private set; }

    /// <summary>
    /// Stays false when the reveal is cancelled; becomes true even if some spells had no item to
    /// show them.
    /// </summary>
    public bool IsRevealDone { get; private set; }

    public async Task Init(List<SpellInfo> spells, SummonSinglePanel panel)
    {
        ArgumentNullException.ThrowIfNull(spells);
        ArgumentNullException.ThrowIfNull(panel);
        _summonSinglePanel = panel;
        _cancellationTokenSource = new CancellationTokenSource();
        // Taken once up front: OnDestroy disposes the source and clears the field, but this copy
        // still reports the cancellation.
        CancellationToken token = _cancellationTokenSource.Token;
        _summon1x = () => TryPerformSummon(summonButton1x.SummonCount);
        _summon10x = () => TryPerformSummon(summonButton10x.SummonCount);
        _close = Close;
        summonButton1x.Button?.OnClick.AddListener(_summon1x);
        summonButton10x.Button?.OnClick.AddListener(_summon10x);
        closeButton?.OnClick.AddListener(_close);

        // The prices follow cards and crystals earned while the result is shown (a boss's cards, a quest's crystals).
        CountersController counters = CountersController.Instance!;
        _cards = counters.GetCounterByType(ResourceType.SummonCard);
        _crystals = counters.GetCounterByType(ResourceType.HardValue);
        _refresh = Refresh;
        _cards.OnValueChanged += _refresh;
        _crystals.OnValueChanged += _refresh;
        Refresh();

        // Every item starts hidden, so those beyond the number of spells stay hidden: a x1 result
        // shows one.
        foreach (SummonItemUI item in summonItemsUI)
        {
            item.SceneObject.SetActive(false);
        }

        try
        {
            for (int i = 0; i < spells.Count; i++)
            {
                // Spells beyond the available items are left out: 12 spells with 10 items reveal
                // 10.
                if (i >= summonItemsUI.Count)
                {
                    break;
                }

                token.ThrowIfCancellationRequested();
                summonItemsUI[i].SceneObject.SetActive(true);
                // Counted before the await, so the number includes the item still growing.
                RevealedCount = i + 1;
                await summonItemsUI[i].Init(spells[i]);
                // The popup may have closed during the await; without this check, closing during
                // the last item would still mark the reveal done.
                token.ThrowIfCancellationRequested();
            }

            IsRevealDone = true;
        }
        catch (OperationCanceledException)
        {
            Log.Info("Summon initialization was canceled.");
        }
    }

    /// <summary>Summons again through the paying panel, then closes, paid or not.</summary>
    public void TryPerformSummon(int count)
    {
        _summonSinglePanel?.TryPerformSummon(count);
        Close();
    }

    public void Close()
    {
        // Cancelling does not interrupt an item's running tween; the reveal loop stops at its next
        // token check.
        _cancellationTokenSource?.Cancel();
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    private void Refresh()
    {
        _cardsAmount = _cards!.GetIntValue();
        crystalAmountTextMesh?.SetText(_crystals!.GetIntValue().ToString(CultureInfo.InvariantCulture));
        cardsAmountTextMesh?.SetText(_cardsAmount.ToString(CultureInfo.InvariantCulture));
        summonButton1x.UpdateButton(_cardsAmount, crystalSummonCost);
        summonButton10x.UpdateButton(_cardsAmount, crystalSummonCost);
    }

    protected override void OnDestroy()
    {
        // Init sets both counters before _refresh, so a non-null _refresh means both can be used
        // here.
        if (_refresh is not null)
        {
            _cards!.OnValueChanged -= _refresh;
            _crystals!.OnValueChanged -= _refresh;
        }

        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = null;
        if (_summon1x is not null && _summon10x is not null && _close is not null)
        {
            summonButton1x.Button?.OnClick.RemoveListener(_summon1x);
            summonButton10x.Button?.OnClick.RemoveListener(_summon10x);
            closeButton?.OnClick.RemoveListener(_close);
        }
    }
}
