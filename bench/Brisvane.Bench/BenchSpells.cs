using Brisvane.Player.Spells;
using Brisvane.SceneManagment;

namespace Brisvane.Bench;

/// <summary>
/// The sim benchmark's --spells switch: the hero fights with every passive spell equipped and casting itself, as
/// the debug keys give them, so their cost can be compared with the plain fight in the same run of the tool.
/// "--spells Mine,Turret" equips only those, to see what one spell costs.
/// </summary>
internal static class BenchSpells
{
    public const string Switch = "--spells";

    public static void EquipIfAsked(string[] args, Bootstrap bootstrap)
    {
        int at = Array.IndexOf(args, Switch);
        if (at < 0)
        {
            return;
        }

        SpellType[] kinds = at + 1 < args.Length && !args[at + 1].StartsWith("--", StringComparison.Ordinal)
            ? [.. args[at + 1].Split(',').Select(static k => Enum.Parse<SpellType>(k, ignoreCase: true))]
            : [.. Test.DebugSpells, .. Test.MoreDebugSpells];

        SpellController spells = bootstrap.PlayerSpellController ?? throw new InvalidOperationException("The game scene has no hero spells.");
        SpellInfoSO catalogue = bootstrap.SpellInfo ?? throw new InvalidOperationException("The game scene has no spell catalogue.");
        Test.EquipDebugSpells(spells, catalogue, kinds);
        Console.WriteLine("spells=" + string.Join(',', spells.PassiveSpells.Select(static s => s.GetSpellType())));
    }
}
