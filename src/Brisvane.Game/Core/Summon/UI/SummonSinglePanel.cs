/*
 * Sells summons and tracks progress, leaving the drawing of spells to the callback given to Init.
 * A click goes to TryPerformSummon, which splits the price between cards and crystals, spends
 * them, calls the callback and then counts the summons toward the next level. The card amount is a
 * cached copy that RefreshCards renews on each counter change, while level and count are saved
 * values. Init must run before any summon, since it supplies the callback and the saved values.
 */
using System.Globalization;
using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;

namespace Brisvane.Summon.UI;

/// <summary>
/// One summon panel: its x1 and x10 buttons priced in summon cards first and crystals for the rest, the cards
/// held, and its summon level, which grows with the summons made on it (100 for the first level, 50 more for
/// each next) and has no other effect. A summon the crystals cannot pay spends nothing.
/// </summary>
public sealed class SummonSinglePanel : Component
{
    public const int START_SUMMON_AMOUNT = 100;
    public const int INCREASE_SUMMON_AMOUNT = 50;
    public const string LevelKey = "Summon level";
    public const string CountKey = "Summon count";

    public SummonType summonType;
    public Text? levelTextMesh;
    public Image? progressBar;
    public Text? cardAmountTextMesh;
    public SummonButton summonButton1x = new() { SummonCount = 1 };
    public SummonButton summonButton10x = new() { SummonCount = 10 };
    public int crystalSummonCost = 30;

    private SavableValue<int>? _summonLevel;
    private SavableValue<int>? _summonCount;
    private Action<SummonType, int, SummonSinglePanel>? _onSummonPerformed;
    private int _cardsAmount;
    private BaseCounter? _cards;
    private Action? _refreshCards;
    private Action? _summon1x;
    private Action? _summon10x;

    /// <summary>
    /// Zero-based, and 0 before Init; the label shows one more, so level 0 reads "Lv.1".
    /// </summary>
    public int SummonLevel => _summonLevel?.Value ?? 0;

    public int SummonCount => _summonCount?.Value ?? 0;

    public string LevelText => levelTextMesh?.Value ?? "";

    public float LevelProgress => progressBar?.FillAmount ?? 0f;

    /// <summary>
    /// Summons needed to leave the given zero-based level: 100 at level 0, 150 at level 1, 200 at
    /// level 2.
    /// </summary>
    public static int SummonsForLevel(int level) => START_SUMMON_AMOUNT + (level * INCREASE_SUMMON_AMOUNT);

    public void Init(Action<SummonType, int, SummonSinglePanel> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CountersController counters = CountersController.Instance
            ?? throw new InvalidOperationException("The summon panel needs the counters initialised first.");
        _cards = counters.GetCounterByType(ResourceType.SummonCard);
        _refreshCards = RefreshCards;
        _cards.OnValueChanged += _refreshCards;
        string type = summonType.ToString();
        // The summon type is part of the key, so each type keeps its own progress; panels of the
        // same type would share the saved entries.
        _summonCount = new SavableValue<int>(CountKey + type, 0, SavedRanges.Count, SavedRanges.CountRange);
        _summonLevel = new SavableValue<int>(LevelKey + type, 0, SavedRanges.Count, SavedRanges.CountRange);
        _onSummonPerformed = callback;
        RefreshCards();
        RefreshLevel();
        // The count is read at click time, so a later change to the button's SummonCount takes
        // effect.
        _summon1x = () => TryPerformSummon(summonButton1x.SummonCount);
        _summon10x = () => TryPerformSummon(summonButton10x.SummonCount);
        summonButton1x.Button?.OnClick.AddListener(_summon1x);
        summonButton10x.Button?.OnClick.AddListener(_summon10x);
    }

    public int CalculateCardsAmount(int count) => Math.Min(_cardsAmount, count);

    /// <summary>Pays for <paramref name="count"/> summons (cards first, crystals for the rest) and summons; false when the crystals fall short.</summary>
    public bool TryPerformSummon(int count)
    {
        VibrationManager.Instance?.PlayHaptic(HapticPreset.LightImpact);
        CountersController counters = CountersController.Instance!;
        // Fixed before anything is spent, because spending cards can refresh _cardsAmount through
        // the counter's event.
        int use = CalculateCardsAmount(count);
        if (_cardsAmount < count)
        {
            // With 4 cards, a x10 summon uses all 4 and costs 30 * (10 - 4) = 180 crystals.
            int cost = crystalSummonCost * (count - use);
            if (counters.GetCounterByType(ResourceType.HardValue).GetFloatValue() < cost)
            {
                // Leaves before either currency is touched, so the cards are kept too.
                return false;
            }

            // A crystal price of zero makes the cost zero, and there is then nothing to spend.
            if (cost > 0)
            {
                counters.TrySpendValue(ResourceType.HardValue, cost);
            }
        }

        if (use > 0)
        {
            counters.TrySpendValue(ResourceType.SummonCard, use);
        }

        _onSummonPerformed!(summonType, count, this);
        IncreaseSummonCount(count);
        return true;
    }

    protected override void OnDestroy()
    {
        if (_cards is not null && _refreshCards is not null)
        {
            _cards.OnValueChanged -= _refreshCards;
        }

        if (_summon1x is not null && _summon10x is not null)
        {
            summonButton1x.Button?.OnClick.RemoveListener(_summon1x);
            summonButton10x.Button?.OnClick.RemoveListener(_summon10x);
        }
    }

    private void IncreaseSummonCount(int count)
    {
        int level = _summonLevel!.Value;
        // An overflowing sum throws here, before the saved count is changed.
        _summonCount!.Value = checked(_summonCount.Value + count);
        if (_summonCount.Value >= SummonsForLevel(level))
        {
            // The surplus carries over: 95 summons at level 0 plus 10 gives 105, leaving 5 toward
            // level 1's 150. One call raises the level by at most one.
            _summonCount.Value -= SummonsForLevel(level);
            _summonLevel.Value = level + 1;
        }

        RefreshLevel();
    }

    private void RefreshCards()
    {
        _cardsAmount = _cards!.GetIntValue();
        cardAmountTextMesh?.SetText(_cardsAmount.ToString(CultureInfo.InvariantCulture));
        summonButton1x.UpdateButton(_cardsAmount, crystalSummonCost);
        summonButton10x.UpdateButton(_cardsAmount, crystalSummonCost);
    }

    private void RefreshLevel()
    {
        if (progressBar is not null)
        {
            // The cast avoids integer division, which would drop the fraction: 75 summons at level
            // 1 fill 75 / 150 = 0.5 of the bar.
            progressBar.FillAmount = Math.Clamp(_summonCount!.Value / (float)SummonsForLevel(_summonLevel!.Value), 0f, 1f);
        }

        levelTextMesh?.SetText("Lv." + (_summonLevel!.Value + 1).ToString(CultureInfo.InvariantCulture));
    }
}
