using System.Globalization;
using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Utils;

namespace Brisvane.Player.StatsUpgrade.UI;

/// <summary>
/// What the stat and trait rows share: the level, name, value and price texts, and the mask shown over the row
/// while its price is more than the whole units of its currency, kept current on every change of that counter.
/// </summary>
public abstract class UpgradeItemUI : Component
{
    /// <summary>Shown over the row while the price is more than the currency.</summary>
    public SceneObject? mask;

    public ItemReferences itemReferences = new();

    protected CountersController? _countersController;
    protected float _currentCost;

    private BaseCounter? _counter;
    private Action? _checkButton;

    /// <summary>The price shown.</summary>
    public float CurrentCost => _currentCost;

    /// <summary>The stored level the row shows (it reads one more).</summary>
    public int ShownLevel { get; private set; }

    /// <summary>True while the mask shows (the price is out of reach).</summary>
    public bool IsMasked => mask is { ActiveSelf: true };

    /// <summary>Shows the mask when the price is more than the whole units of the currency, hides it otherwise.</summary>
    public void CheckButton()
    {
        if (_counter is null || mask is null)
        {
            return;
        }

        bool tooDear = _currentCost > _counter.GetIntValue();
        if (mask.ActiveSelf != tooDear)
        {
            mask.SetActive(tooDear);
        }
    }

    protected abstract ResourceType Currency { get; }

    /// <summary>The row's buy button runs <paramref name="buy"/>; the icon and the counter are wired.</summary>
    protected void Wire(Action buy, string icon)
    {
        (itemReferences.enchanceButton ?? throw MissingPart()).Init(buy);
        if (itemReferences.itemIcon is { } image)
        {
            image.Icon = icon;
        }

        _countersController = CountersController.Instance
            ?? throw new InvalidOperationException("Upgrade rows need the counters initialised first.");
        _counter = _countersController.GetCounterByType(Currency);
        _checkButton ??= CheckButton;
        _counter.OnValueChanged += _checkButton;
    }

    /// <summary>Level text, name, value (written by <paramref name="writeValue"/>) and price, then the mask.</summary>
    protected void Show(string levelText, int level, string increaseText, float value, ValueWriter writeValue, float cost)
    {
        _currentCost = cost;
        ShownLevel = level;
        Span<char> buffer = stackalloc char[NumberFormatUtility.MaxLength + 32];
        int length = Math.Min(levelText.Length, 31);
        levelText.AsSpan(0, length).CopyTo(buffer);
        (level + 1).TryFormat(buffer[length..], out int digits, default, CultureInfo.CurrentCulture);
        itemReferences.itemLevelTextMesh?.SetText(buffer[..(length + digits)]);
        itemReferences.itemIncreaseTextMesh?.SetText(increaseText);
        itemReferences.itemCurrentValueTextMesh?.SetText(buffer[..writeValue(value, buffer)]);
        itemReferences.itemCostTextMesh?.SetText(buffer[..NumberFormatUtility.FormatNumber(cost, buffer)]);
        CheckButton();
    }

    protected override void OnDestroy()
    {
        if (_counter is not null && _checkButton is not null)
        {
            _counter.OnValueChanged -= _checkButton;
        }
    }

    protected InvalidOperationException MissingPart() => new($"The upgrade row '{SceneObject.Name}' is missing a part of its template.");

    protected delegate int ValueWriter(float value, Span<char> destination);
}
