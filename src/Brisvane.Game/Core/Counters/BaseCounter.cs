using Brisvane.HCBrisvaneCore;

namespace Brisvane.Counters;

/// <summary>
/// One spendable resource, saved as a float under "Counter" + the resource's name + " value". The key is made
/// in this constructor from <see cref="GetResourceType"/>, so every kind answers it with a constant.
/// </summary>
public abstract class BaseCounter
{
    private readonly SavableValue<float> _value;

    protected BaseCounter()
    {
        _value = new SavableValue<float>(KeyOf(GetResourceType()), 0f, SavedRanges.Amount, SavedRanges.AmountRange);
    }

    /// <summary>Raised after every change of the value.</summary>
    public event Action? OnValueChanged;

    public static string KeyOf(ResourceType type) => "Counter" + type.ToString() + " value";

    public abstract ResourceType GetResourceType();

    public virtual void AddValue(float value)
    {
        // !(> 0) also refuses NaN, which would otherwise poison the saved value for good.
        if (!(value > 0) || float.IsInfinity(value))
        {
            throw new ArgumentException("Adding value to counter must be bigger than 0");
        }

        _value.Value += value;
        OnValueChanged?.Invoke();
    }

    public virtual bool TryRemoveValue(float value)
    {
        if (!(value > 0) || float.IsInfinity(value))
        {
            throw new ArgumentException("Removing value from counter must be bigger than 0");
        }

        if (_value.Value < value)
        {
            return false;
        }

        _value.Value -= value;
        OnValueChanged?.Invoke();
        return true;
    }

    public float GetFloatValue() => _value.Value;

    /// <summary>The value truncated towards zero (12.9 cards are 12).</summary>
    public int GetIntValue() => (int)_value.Value;
}
