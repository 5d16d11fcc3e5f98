using Brisvane.Engine;
using Brisvane.Engine.Assets;

namespace Brisvane.QuestSystem;

/// <summary>
/// The quest area of the main screen: each new quest's card is made here from the card template. The next card is
/// made inside the claim of the last one, so the template is loaded at once and kept while the area lives.
/// </summary>
public sealed class QuestCardArea : Component, IQuestCardArea
{
    private TemplateHandle? _template;
    private QuestUI? _latest;

    /// <summary>The newest card, until it is destroyed.</summary>
    public QuestUI? Current => _latest is { IsDestroyed: false, SceneObject.IsDestroyPending: false } card ? card : null;

    public IQuestUI CreateQuestCard(string templateAddress)
    {
        AssetLoader assets = Host.GetService<AssetLoader>();
        if (_template is null || _template.Address != templateAddress)
        {
            if (_template is not null)
            {
                assets.Release(_template);
            }

            _template = assets.LoadTemplateNow(templateAddress);
        }

        SceneObject made = assets.Instantiate(_template, Transform);
        _latest = made.GetComponent<QuestUI>()
            ?? throw new InvalidOperationException($"The template '{templateAddress}' has no quest card.");
        return _latest;
    }

    protected override void OnDestroy()
    {
        if (_template is not null && Host.TryGetService(out AssetLoader? assets))
        {
            assets!.Release(_template);
            _template = null;
        }
    }
}
