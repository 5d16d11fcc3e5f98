/*
 * Checks the money wallet: how it loads and saves its amount, what it announces, and what happens
 * to a second copy. The constructor puts an in-memory store behind the saved values and records
 * each MoneyChangedEvent in _events. Tests write the "Currency" entry before Create, because the
 * wallet takes its amount from there.
 */
using Brisvane.Engine;
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;

namespace Brisvane.Game.Tests.Managers;

[Collection("Statics")]
public sealed class CurrencyManagerTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly GameHost _host;
    private readonly List<uint> _events = [];

    public CurrencyManagerTests()
    {
        SavedValues.Store = _store;
        _host = new GameHost(_store, new SeededRandom(1));
        CurrencyManager.MoneyChangedEvent += _events.Add;
    }

    public void Dispose()
    {
        _host.Dispose();
        StaticReset.ResetAll();
        SavedValues.Store = null;
    }

    [Fact]
    public void Announces_the_stored_amount_once_at_start_and_after_every_change()
    {
        _store.SetString("Currency", "40");
        CurrencyManager wallet = Create();
        _host.RunFrame(0.02);

        wallet.AddCurrency(60);
        wallet.SpendCurrency(30);

        // The first entry is the loaded 40, announced in the first frame; the others are 40 + 60
        // and 100 − 30.
        Assert.Equal([40u, 100u, 70u], _events);
        Assert.Equal("70", _store.GetString("Currency"));
    }

    /// <summary>
    /// Amounts are unsigned, so a plain 40 − 100 would wrap round to 4294967236 instead of stopping
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(40u, 100u, 0u)] // never below zero
    [InlineData(40u, 40u, 0u)]
    [InlineData(40u, 15u, 25u)]
    public void Spending(uint stored, uint spent, uint left)
    {
        _store.SetString("Currency", stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CurrencyManager wallet = Create();

        // Having exactly the price is enough; one more is not. No frame has run yet, so the stored
        // amount must be usable straight after Create.
        Assert.True(wallet.IsEnoughCurrency(stored));
        Assert.False(wallet.IsEnoughCurrency(stored + 1));
        wallet.SpendCurrency(spent);

        Assert.Equal(left, wallet.Currency);
    }

    [Fact]
    public void A_second_wallet_arriving_later_is_destroyed_and_the_first_stays()
    {
        CurrencyManager first = Create();
        CurrencyManager second = Create();
        _host.RunFrame(0.02);

        Assert.Same(first, CurrencyManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);

        first.AddCurrency(5);
        Assert.Equal([0u, 5u], _events); // only the survivor announces
    }

    private CurrencyManager Create() => _host.ActiveScene.CreateObject("CurrencyManager").AddComponent<CurrencyManager>();
}
