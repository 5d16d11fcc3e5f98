using System.Numerics;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.Player.Stats;
using Brisvane.Player;
using Brisvane.Player.Spells;
using Brisvane.Summon;

namespace Brisvane.Game.Tests.Spells;

/// <summary>
/// The hero's spell side as the game scene has it: the prepared spell factory with its spell bar, a caster with
/// its spell controller, the spell inventory registered with a stats controller, and the summon system drawing
/// with the fight's seeded random source. <see cref="Restart"/> makes them again on the same store.
/// </summary>
internal sealed class InventoryRig : IDisposable
{
    public InventoryRig(ulong seed = 1)
    {
        Fight = new FightScene(seed);
        Factory = Fight.PreparedSpells();
        Catalogue = Factory.SpellInfos;
        Caster = SpellUnit.Create(Fight.Scene, Vector3.Zero, "Caster", Brisvane.Projectiles.GameLayers.Hero);
        Build();
    }

    public FightScene Fight { get; }

    public SpellFactory Factory { get; }

    public SpellInfoSO Catalogue { get; }

    public SpellUnit Caster { get; }

    public SpellController Controller { get; private set; } = null!;

    public PlayerSpellsInventory Inventory { get; private set; } = null!;

    public PlayerStatsController Stats { get; private set; } = null!;

    public RecordingAnnouncer Announcer { get; private set; } = null!;

    public SummonSystem Summons { get; private set; } = null!;

    public InventorySpell Spell(SpellType type) => Inventory.GetInventorySpellByType(type) ?? throw new InvalidOperationException($"{type} is not owned.");

    /// <summary>The game started again on the same save: live spells and widgets of the last start are gone.</summary>
    public void Restart()
    {
        while (Controller.PassiveSpells.Count > 0)
        {
            Controller.RemoveSpell(Controller.PassiveSpells[0].GetSpellType());
        }

        Fight.Run();
        Build();
    }

    public void Dispose() => Fight.Dispose();

    private void Build()
    {
        Controller = new SpellController(Factory);
        Controller.SetSpellCaster(Caster);
        Controller.ChangeSpellCooldown(100f);
        Inventory = new PlayerSpellsInventory(Fight.Progression, Catalogue, Controller, Fight.EventSender);
        Announcer = new RecordingAnnouncer();
        Stats = new PlayerStatsController(new PlayerDefaultStats(), Announcer);
        Stats.AddModifier(Inventory);
        Summons = new SummonSystem(Catalogue, Inventory, Fight.EventSender, Fight.Host.Random);
    }
}
