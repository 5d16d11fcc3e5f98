using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.Player.Spells;

/// <summary>
/// The main screen's spell places, in a band just above the bottom menu: the main spell button at the right and
/// a row of passive spell places from the left, one per slot. Places are empty holders that catch no taps until
/// a widget is made in them, so the joystick still works over an empty place. The main screen takes these over
/// (its main spell button parent and passive spell places) when it lands.
/// </summary>
public sealed class SpellBar : Component
{
    /// <summary>Passive places: one per equip slot of the spell panel.</summary>
    public const int PassivePlaces = 4;

    public const float BandHeight = 184f;
    public const float PassiveSize = 112f;
    public const float PassiveSpacing = 8f;
    public const float MainButtonSize = 176f;
    public const float Margin = 28f;

    public RectTransform? mainSpellButtonParent;

    /// <summary>The places of the passive spell widgets, indexed by slot.</summary>
    public RectTransform[] passiveSpellsParentGroup = [];

    public RectTransform GetMainSpellButtonParent() =>
        mainSpellButtonParent ?? throw new InvalidOperationException("The spell bar has no main spell button place.");

    public RectTransform GetPassiveSpellsParent(int ID)
    {
        if (ID < 0 || ID >= passiveSpellsParentGroup.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(ID), ID, $"There are {passiveSpellsParentGroup.Length} passive spell places.");
        }

        return passiveSpellsParentGroup[ID];
    }

    /// <summary>Builds the bar across <paramref name="screen"/>, its bottom edge <paramref name="bottom"/> above the screen's.</summary>
    public static SpellBar Create(RectTransform screen, float bottom)
    {
        ArgumentNullException.ThrowIfNull(screen);
        RectTransform band = screen.CreateChild("SpellBar");
        band.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        band.Pivot = new Vector2(0.5f, 0f);
        band.SizeDelta = new Vector2(0f, BandHeight);
        band.AnchoredPosition = new Vector2(0f, bottom);

        RectTransform main = Place(band, "MainSpellButton", new Vector2(1f, 0.5f), MainButtonSize, new Vector2(-(Margin + (MainButtonSize / 2f)), 0f));
        var places = new RectTransform[PassivePlaces];
        for (int i = 0; i < places.Length; i++)
        {
            float x = Margin + (PassiveSize / 2f) + (i * (PassiveSize + PassiveSpacing));
            places[i] = Place(band, "PassiveSpell" + i, new Vector2(0f, 0.5f), PassiveSize, new Vector2(x, 0f));
        }

        SpellBar bar = band.SceneObject.AddComponent<SpellBar>();
        bar.mainSpellButtonParent = main;
        bar.passiveSpellsParentGroup = places;
        return bar;
    }

    private static RectTransform Place(RectTransform band, string name, Vector2 anchor, float size, Vector2 offset)
    {
        RectTransform place = band.CreateChild(name);
        place.SetAnchors(anchor, anchor);
        place.Pivot = new Vector2(0.5f);
        place.SizeDelta = new Vector2(size);
        place.AnchoredPosition = offset;
        return place;
    }
}
