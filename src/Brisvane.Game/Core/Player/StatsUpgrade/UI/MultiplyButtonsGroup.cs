using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Player.StatsUpgrade.UI;

/// <summary>
/// The x1 / x10 / x100 choice of the stats tab, saved under "StatsUpgradeMultiply". The chosen multiplier's button
/// is hidden (the selected look under it shows) and the others are shown.
/// </summary>
public sealed class MultiplyButtonsGroup : Component
{
    public const string SaveKey = "StatsUpgradeMultiply";

    /// <summary>The multiplier buttons; the one at position i stands for the multiplier with value i.</summary>
    public List<Button> _buttons = [];

    private readonly List<MultiplyButton> _multiplyButtons = [];
    private readonly List<Action> _listeners = [];
    private SavableValue<int>? _savedMultiplyID;

    public event Action<Multiplies>? OnMultiplyChanged;

    public Multiplies Current => (Multiplies)(_savedMultiplyID?.Value ?? 0);

    public IReadOnlyList<MultiplyButton> MultiplyButtons => _multiplyButtons;

    public void Init()
    {
        if (_buttons.Count > 3)
        {
            throw new InvalidOperationException($"The multiplier group on '{SceneObject.Name}' has {_buttons.Count} buttons; there are three multipliers.");
        }

        _savedMultiplyID = new SavableValue<int>(SaveKey, 0);
        for (int i = 0; i < _buttons.Count; i++)
        {
            int value = i;
            _multiplyButtons.Add(new MultiplyButton(_buttons[i], (Multiplies)i));
            Action listener = () => OnMultiplyButtonPressed(value);
            _listeners.Add(listener);
            _buttons[i].OnClick.AddListener(listener);
        }

        // A damaged save must not keep the upgrade screen from ever opening again: it falls back to x1.
        int saved = _savedMultiplyID.Value;
        if (saved < 0 || saved >= _buttons.Count)
        {
            Log.Warning($"The saved stat multiplier {saved} is not one of the choices; x1 is used.");
            saved = 0;
        }

        OnMultiplyButtonPressed(saved);
    }

    public void OnMultiplyButtonPressed(int m)
    {
        if (m < 0 || m >= _multiplyButtons.Count || m > (int)Multiplies.x100)
        {
            throw new ArgumentOutOfRangeException(nameof(m), m, "No multiplier has this value.");
        }

        for (int i = 0; i < _multiplyButtons.Count; i++)
        {
            MultiplyButton button = _multiplyButtons[i];
            button.Button.SceneObject.SetActive((int)button.Multiply != m);
        }

        _savedMultiplyID!.Value = m;
        OnMultiplyChanged?.Invoke((Multiplies)m);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            _buttons[i].OnClick.RemoveListener(_listeners[i]);
        }
    }
}
