using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;

namespace Brisvane.QuestSystem;

/// <summary>
/// Done once the player is past a stage, compared as (biome, stage) in the one-based numbers the player sees. The
/// stage number has already moved on when a stage completes, so "Complete stage 1-3" progresses the moment 1-3 is
/// won, and at creation when the player is already past it (in this biome or an earlier one).
/// </summary>
public sealed class CompleteStageQuest : BaseQuest
{
    private readonly Action<int> _onStageCompleted;
    private StageProgression? _stageProgression;
    private BiomeController? _biomeController;
    private int _requiredBiome;
    private int _requiredStage;
    private bool _subscribed;

    public CompleteStageQuest()
    {
        _onStageCompleted = OnStageCompleted;
    }

    public void Init(BiomeController biomeController, StageProgression stageProgression)
    {
        ArgumentNullException.ThrowIfNull(biomeController);
        ArgumentNullException.ThrowIfNull(stageProgression);
        _biomeController = biomeController;
        _stageProgression = stageProgression;
        ProgressMax = 1;
        if (QuestInfo is CompleteStage info)
        {
            _requiredBiome = info.Biome;
            _requiredStage = info.Stage;
        }

        RefreshUI();
        CheckStage();
        SubscribingToEventSender();
    }

    public override void SubscribingToEventSender()
    {
        if (!_subscribed && _stageProgression is not null)
        {
            _subscribed = true;
            _stageProgression.OnStageCompleted += _onStageCompleted;
        }
    }

    public override void UnsubscribingToEventSender()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _stageProgression!.OnStageCompleted -= _onStageCompleted;
        }
    }

    private void OnStageCompleted(int stageNumber) => CheckStage();

    private void CheckStage()
    {
        int biome = _biomeController!.BiomeLevel + 1;
        if (biome < _requiredBiome)
        {
            return;
        }

        if (biome > _requiredBiome || _stageProgression!.StageNumber + 1 > _requiredStage)
        {
            IncreaseProgress(1);
        }
    }
}
