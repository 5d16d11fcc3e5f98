using System.Numerics;
using Brisvane.Engine;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Player.Spells;

namespace Brisvane.Game.Tests.Spells;

/// <summary>A fight scene with the shipped spell factory prepared and a caster with its own spell controller.</summary>
internal sealed class SpellScene : IDisposable
{
    public SpellScene(float cooldownPercent = 100f)
    {
        Fight = new FightScene(economy: false);
        Factory = Fight.PreparedSpells();
        Caster = SpellUnit.Create(Fight.Scene, Vector3.Zero, "Caster", Brisvane.Projectiles.GameLayers.Hero);
        Controller = new SpellController(Factory);
        Controller.SetSpellCaster(Caster);
        Controller.ChangeSpellCooldown(cooldownPercent);
        Caster.SceneObject.AddComponent(new SpellDriver { Controller = Controller });
    }

    public FightScene Fight { get; }

    public SpellFactory Factory { get; }

    public SpellUnit Caster { get; }

    public SpellController Controller { get; }

    public Scene Scene => Fight.Scene;

    /// <summary>A passive spell held by the controller, with its widget in place <paramref name="place"/> and a damage share.</summary>
    public T Passive<T>(SpellType type, int place = 0, float damagePercent = 100f)
        where T : PassiveSpell
    {
        var spell = (T)Controller.AddSpell(type);
        Controller.CreateUIForSpell(spell, place);
        spell.SetDamagePercent(damagePercent);
        return spell;
    }

    public SpellUnit Unit(Vector3 position, int colliders = 1) => SpellUnit.Create(Fight.Scene, position, "Unit", 0, colliders);

    /// <summary>Runs frames for <paramref name="seconds"/>; the controller is updated in each, as the hero does.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / FightScene.Frame);
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void Frame() => Fight.Run();

    /// <summary>Components of a kind in play (active, not parked in a pool) anywhere in the scene.</summary>
    public List<T> InPlay<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (SceneObject root in Fight.Scene.Roots)
        {
            Collect(root.Transform, found);
        }

        return found;
    }

    public void Dispose() => Fight.Dispose();

    private static void Collect<T>(Transform node, List<T> found)
        where T : class
    {
        if (!node.SceneObject.ActiveInHierarchy || node.SceneObject.IsDestroyed)
        {
            return;
        }

        foreach (Component c in node.SceneObject.Components)
        {
            if (c is T match && !c.IsDestroyed && !(c is Brisvane.Projectiles.BaseProjectile { IsReleased: true }))
            {
                found.Add(match);
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), found);
        }
    }
}

/// <summary>Updates a spell controller every frame from a component's update, as the hero and the boss do.</summary>
internal sealed class SpellDriver : Component
{
    public SpellController? Controller { get; set; }

    public bool Paused { get; set; }

    protected override void Update()
    {
        if (!Paused)
        {
            Controller?.UpdateSpells();
        }
    }
}
