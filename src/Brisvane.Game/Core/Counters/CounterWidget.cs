using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.Counters;

/// <summary>Builds one counter widget of the main screen: a dark pill with the resource icon and the short number.</summary>
public static class CounterWidget
{
    public static readonly Vector2 Size = new(300f, 84f);

    /// <summary>Creates the widget centred at <paramref name="xFraction"/> of the parent's width, vertically centred.</summary>
    public static CounterUIReferences Build(RectTransform parent, string name, float xFraction)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform pill = parent.CreateChild(name);
        pill.AnchorMin = new Vector2(xFraction, 0.5f);
        pill.AnchorMax = new Vector2(xFraction, 0.5f);
        pill.SizeDelta = Size;
        Image background = pill.SceneObject.AddComponent<Image>();
        background.Color = new Color(0.05f, 0.07f, 0.12f, 0.55f);
        background.CornerRadius = Size.Y / 2f;

        // Counters only show numbers: taps go through to the game below.
        background.RaycastTarget = false;

        RectTransform iconRect = pill.CreateChild("Icon");
        iconRect.AnchorMin = new Vector2(0f, 0.5f);
        iconRect.AnchorMax = new Vector2(0f, 0.5f);
        iconRect.Pivot = new Vector2(0f, 0.5f);
        iconRect.AnchoredPosition = new Vector2(10f, 0f);
        iconRect.SizeDelta = new Vector2(64f, 64f);
        Image icon = iconRect.SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;

        RectTransform textRect = pill.CreateChild("Value");
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.Pivot = new Vector2(0f, 0.5f);
        textRect.AnchoredPosition = new Vector2(86f, 0f);
        textRect.SizeDelta = new Vector2(-100f, 0f);
        Text text = textRect.SceneObject.AddComponent<Text>();
        text.FontSize = 46f;
        text.Bold = true;
        text.Wrap = false;
        text.AutoSize = true;
        text.Alignment = Alignment.Left;
        text.Color = Color.White;

        return new CounterUIReferences(text, icon);
    }
}
