using Brisvane.HCBrisvaneCore;
using Brisvane.Utils;

namespace Brisvane.Managers;

/// <summary>
/// A persistent wallet of one unsigned amount, kept apart from the resource counters. It lives across scene
/// loads; a copy arriving with a later scene is destroyed.
/// </summary>
public sealed class CurrencyManager : PersistentSingleton<CurrencyManager>
{
    private SavableValue<uint> _currency = null!;

    static CurrencyManager()
    {
        StaticReset.Register(static () => MoneyChangedEvent = null);
    }

    /// <summary>Raised with the new amount after every change, and once when the manager starts.</summary>
    public static event Action<uint>? MoneyChangedEvent;

    public uint Currency => _currency.Value;

    public bool IsEnoughCurrency(uint amount) => _currency.Value >= amount;

    /// <summary>Unsigned arithmetic: adding past the maximum wraps, as the wallet has always done.</summary>
    public void AddCurrency(uint amount) => _currency.Value = unchecked(_currency.Value + amount);

    /// <summary>Never goes below zero: spending more than is held leaves 0.</summary>
    public void SpendCurrency(uint amount) => _currency.Value = amount > _currency.Value ? 0 : _currency.Value - amount;

    protected override void Awake()
    {
        base.Awake();

        // Also for a duplicate the base step just destroyed: its saved value is created all the same.
        _currency = new SavableValue<uint>(Constants.CURRENCY, 0);
    }

    protected override void OnEnable() => _currency.OnChanged += OnCurrencyChanged;

    protected override void OnDisable() => _currency.OnChanged -= OnCurrencyChanged;

    protected override void Start()
    {
        // A duplicate on its way out starts in the same frame; only the live wallet speaks.
        if (ReferenceEquals(Instance, this))
        {
            MoneyChangedEvent?.Invoke(_currency.Value);
        }
    }

    private void OnCurrencyChanged() => MoneyChangedEvent?.Invoke(_currency.Value);
}
