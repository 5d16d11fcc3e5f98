namespace Brisvane.Player;

/// <summary>
/// Base of every source that improves the hero's stats. A source raises the before-event just before it changes
/// anything that alters its contributions (the stats controller takes the power then), and the after-event naming
/// the changed stat once the change is done. A before-event with no after-event only refreshes the stored power.
/// </summary>
public abstract class Modifier
{
    public event Action? OnBeforeModifierUpdated;

    public event Action<PlayerStat>? OnModifierUpdated;

    protected void OnBeforeModifierChangedEvent() => OnBeforeModifierUpdated?.Invoke();

    protected void ModifierChangedEvent(PlayerStat stat) => OnModifierUpdated?.Invoke(stat);
}
