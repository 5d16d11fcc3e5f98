using Brisvane.Content;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Player;
using Brisvane.Player.Spells;
using Brisvane.Projectiles;

namespace Brisvane.Game.Tests.Fixtures;

/// <summary>
/// The spell side of a fight scene: the shipped spell factory prepared once per scene (its catalogue, effects,
/// spawned-object pools and widget templates) with a spell bar to put widgets in.
/// </summary>
internal static class SpellFixture
{
    public static SpellFactory PreparedSpells(this FightScene fight)
    {
        if (fight.Host.TryGetService(out SpellFactory? ready) && ready is not null)
        {
            return ready;
        }

        fight.RegisterHeroContent();
        if (!fight.Loader.IsRegistered(SpellFactory.Address))
        {
            fight.Loader.RegisterDataAsset<SpellFactory>(SpellFactory.Address);
            fight.Loader.RegisterDataAsset<SpellInfoSO>(SpellInfoSO.Address);
            SpellTemplates.Register(fight.Loader);
        }

        SpellFactory factory = fight.Load<SpellFactory>(SpellFactory.Address);
        // Widgets bring the UI system, whose screen size the joystick measures by: the default window's, as
        // joystick tests assume when there is no UI.
        UISystem.For(fight.Host).SetScreenSize(720f, 1280f);
        RectTransform screen = fight.Scene.CreateObject("SpellScreen").AddComponent<Canvas>().GetComponent<RectTransform>()!;
        factory.SpellBar = SpellBar.Create(screen, 0f);
        ProjectileFactory projectiles = fight.Projectiles();
        fight.RunUntil(fight.Start(() => factory.PrepareAsync(fight.Loader, fight.Host, projectiles)));
        fight.Host.SetService(factory);
        return factory;
    }

    /// <summary>Buttons made in the main spell button's place.</summary>
    public static int SpellButtons(this SpellFactory factory) =>
        factory.SpellBar!.GetMainSpellButtonParent().Transform.ChildCount;
}
