using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.Player.Spells;

/// <summary>The banner shown while the player chooses a slot for a spell: that spell's icon on its frame.</summary>
public sealed class ChangeSkillPopup : Component
{
    public Image? iconImage;
    public Image? bgImage;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Init(SpellInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (iconImage is not null)
        {
            iconImage.Icon = info.IconSprite;
        }

        if (bgImage is not null)
        {
            bgImage.Color = SpellLooks.FrameColor(info.Rarity);
        }

        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
