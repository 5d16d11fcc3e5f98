/*
 * Advances a quest by the amounts an ISummonNotifier reports. Init stores the notifier, takes the
 * target from the quest's info and then subscribes; without a notifier it stays unsubscribed and
 * hears no summons.
 */
using Brisvane.Engine.Logging;
using Brisvane.Summon;

namespace Brisvane.QuestSystem;

/// <summary>Counts summoned spells: a batch of ten adds ten at once.</summary>
public sealed class SummonSpellQuest : BaseQuest
{
    private readonly Action<int> _onSummonMaided;
    private ISummonNotifier? _summonSystem;
    private bool _subscribed;

    public SummonSpellQuest()
    {
        _onSummonMaided = OnSummonMaided;
    }

    /// <param name="summonSystem">Null while the game has no summons; the quest then waits.</param>
    public void Init(ISummonNotifier? summonSystem)
    {
        // Stored before SubscribingToEventSender runs, since that method reads the field to decide
        // whether to attach.
        _summonSystem = summonSystem;
        if (QuestInfo is UseSummonSpell info)
        {
            ProgressMax = info.Count;
        }

        if (summonSystem is null)
        {
            Log.Info("No summons in this game yet: the summon quest waits.");
        }

        RefreshUI();
        SubscribingToEventSender();
    }

    public override void SubscribingToEventSender()
    {
        // The flag stops a repeated call from attaching the handler twice, which would count a
        // batch of 10 as 20.
        if (!_subscribed && _summonSystem is not null)
        {
            _subscribed = true;
            _summonSystem.OnSummonMaided += _onSummonMaided;
        }
    }

    public override void UnsubscribingToEventSender()
    {
        // The flag is set only when a notifier exists, so the field is not null here, and a second
        // call does nothing.
        if (_subscribed)
        {
            _subscribed = false;
            _summonSystem!.OnSummonMaided -= _onSummonMaided;
        }
    }

    private void OnSummonMaided(int amount) => IncreaseProgress(amount);
}
