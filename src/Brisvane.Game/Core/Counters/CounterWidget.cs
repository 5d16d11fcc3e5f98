using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.UI;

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
        Image icon = HudPill.Dress(pill, Size, iconLeft: 10f, iconSize: 64f);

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
