namespace Brisvane.Counters;

/// <summary>Summon cards: spent on the summon screen, shown there rather than on the main screen.</summary>
public sealed class CardValueCounter : BaseCounter
{
    public override ResourceType GetResourceType() => ResourceType.SummonCard;
}
