using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;
using Brisvane.Utils;

namespace Brisvane.ClaimedResources;

/// <summary>One reward of a popup or announcement: the resource's icon and "x" with the amount, growing into place.</summary>
public sealed class RewardItemUI : Component
{
    public const float GrowTime = 0.25f;

    public Image? iconImage;
    public ResourceIconSO resourceIcons = ResourceIconSO.Default;
    public Text? quantity;

    /// <summary>Completes when the row has grown in.</summary>
    public Task Init(ResourceType type, float amount)
    {
        Prepare(type, amount);
        return Transform.TweenScale(1f, GrowTime).SetEase(Ease.BackOut).AsTask();
    }

    /// <summary>Shows the resource and the amount at scale 0, for an owner that grows the row itself.</summary>
    public void Prepare(ResourceType type, float amount)
    {
        Transform.LocalScale = Vector3.Zero;
        Require(iconImage).Icon = resourceIcons.GetIcon(type);
        SetQuantity(Require(quantity), amount);
    }

    /// <summary>"x" and the float short form of <paramref name="amount"/>, written without making a string.</summary>
    internal static void SetQuantity(Text text, float amount)
    {
        Span<char> buffer = stackalloc char[NumberFormatUtility.MaxLength + 1];
        buffer[0] = 'x';
        int length = 1 + NumberFormatUtility.FormatNumber(amount, buffer[1..]);
        text.SetText(buffer[..length]);
    }

    private T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException($"The reward row '{SceneObject.Name}' is missing a part of its template.");
}
