using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Utils;

namespace Brisvane.Player.UI;

/// <summary>
/// The hero panel of the main screen: the hero's total power in the short number format, redrawn whenever a stat
/// changes. The text is formatted again only when the power differs from the one shown.
/// </summary>
public sealed partial class PlayerPanel : Component
{
    public Text? powerTextMesh;

    private PlayerStatsController? _playerStatsController;
    private Action? _onTotalPowerChanged;
    private float _shownPower = float.NaN;

    public void Init(PlayerStatsController playerStatsController)
    {
        ArgumentNullException.ThrowIfNull(playerStatsController);
        if (powerTextMesh is null)
        {
            throw new InvalidOperationException($"The hero panel on '{SceneObject.Name}' needs its power text.");
        }

        Unsubscribe();
        _playerStatsController = playerStatsController;
        _shownPower = float.NaN;
        UpdateTotalPowerTextMesh();
        _onTotalPowerChanged ??= UpdateTotalPowerTextMesh;
        playerStatsController.OnTotalPowerChanged += _onTotalPowerChanged;
    }

    public void UpdateTotalPowerTextMesh()
    {
        if (_playerStatsController is null || powerTextMesh is null)
        {
            return;
        }

        float power = _playerStatsController.GetPlayerTotalPower();
        if (power == _shownPower)
        {
            return;
        }

        _shownPower = power;
        powerTextMesh.Value = NumberFormatUtility.FormatNumber(power);
    }

    // The stats controller outlives the panel's scene object: leave no handler behind on it.
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_playerStatsController is not null && _onTotalPowerChanged is not null)
        {
            _playerStatsController.OnTotalPowerChanged -= _onTotalPowerChanged;
        }

        _playerStatsController = null;
    }
}
