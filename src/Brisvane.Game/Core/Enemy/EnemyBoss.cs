using Brisvane.Interfaces;
using Brisvane.Player.Spells;

namespace Brisvane.Enemys;

/// <summary>
/// The boss of a biome: a big, strong enemy that also casts boss spells through its own spell controller.
/// The controller is made at <see cref="Init"/> when the template lists spells, advanced every frame and told to
/// stop its running spells when the boss leaves play.
/// </summary>
public class EnemyBoss : Enemy
{
    /// <summary>The boss spells of this template.</summary>
    public List<SpellType> spells = [];

    /// <summary>Where the boss's spell controller finds what it builds spells from.</summary>
    public SpellFactory? _spellFactory;

    private SpellController? _spellController;

    public SpellController? SpellController => _spellController;

    public override void Init(IUnit player, EnemyParameters enemyParameters)
    {
        base.Init(player, enemyParameters);
        if (spells.Count == 0)
        {
            return;
        }

        // A boss back from its pool makes the spells it has ready again, as new ones would be, instead of new ones.
        if (_spellController is not null)
        {
            _spellController.SetSpellCaster(this);
            _spellController.RearmPassiveSpells();
            return;
        }

        _spellController = new SpellController(_spellFactory);
        _spellController.SetSpellCaster(this);
        for (int i = 0; i < spells.Count; i++)
        {
            AddBossSpell(_spellController, spells[i]);
        }

        EnablePassiveSpells(_spellController);
    }

    public override void DestroyEnemy()
    {
        if (!IsDead())
        {
            _spellController?.CancelAsyncSpells();
        }

        base.DestroyEnemy();
    }

    protected override void UpdateEnemy()
    {
        base.UpdateEnemy();
        _spellController?.UpdateSpells();
    }

    protected override void OnDestroy() => _spellController?.CancelAsyncSpells();

    /// <summary>Adds one boss spell at 100 % of the boss's damage.</summary>
    private static void AddBossSpell(SpellController controller, SpellType type)
    {
        controller.AddSpell(type);
        controller.ChangeSpellDamagePercent(type, 100f);
    }

    /// <summary>Boss spells cast themselves: with no cooldown percentage each is cast once, on the boss's first frame.</summary>
    private static void EnablePassiveSpells(SpellController controller) => controller.SetPassiveSpellsAutoUsing(true);
}
