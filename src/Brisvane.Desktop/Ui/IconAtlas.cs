/*
 * Paints the icons into a grid of cells during construction, then only answers lookups from name
 * to cell. The constructor issues graphics calls, so a raylib window must already be open.
 * Painting order decides each icon's index, and Source turns that index back into a column and
 * row. Aliases share the index of their icon, and unmatched names fall back to the icon called
 * "unknown".
 */
using System.Numerics;
using Brisvane.Engine.Logging;
using Raylib_cs;

namespace Brisvane.Desktop.Ui;

/// <summary>
/// Every code-drawn icon rendered once into one texture (128-pixel cells, mipmapped). Names are matched without
/// case, and the game's own names (resource types, stats, spells) map onto the icon that shows them.
/// </summary>
public sealed class IconAtlas : IDisposable
{
    public const int Cell = 128;
    private const int Columns = 8;

    private static readonly (string Alias, string Icon)[] Aliases =
    [
        ("softvalue", "coin"), ("coins", "coin"), ("soft", "coin"), ("hardvalue", "gem"), ("gems", "gem"), ("crystal", "gem"),
        ("hard", "gem"), ("traitvalue", "trait"), ("experience", "xp"), ("summoncard", "card"), ("cards", "card"),
        ("health", "heart"), ("attack", "sword"), ("regenhp", "regen"), ("critchance", "crit"), ("spellcooldown", "cooldown"),
        ("movementspeed", "speed"), ("locked", "lock"), ("gear", "settings"), ("grenadethrower", "grenade"),
        ("wavethrower", "circlehit"), ("skull", "boss"), ("arrow_up", "upgrade"), ("levelup", "upgrade"), ("cross", "close"),
    ];

    private readonly Dictionary<string, int> _index = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _missing = new(StringComparer.OrdinalIgnoreCase);
    private readonly RenderTexture2D _target;
    private readonly int _unknown;

    public IconAtlas()
    {
        var icons = IconPainter.All;
        // Rounds up so a partly filled last row still gets space: 9 icons give (9 + 7) / 8 = 2
        // rows.
        int rows = (icons.Length + Columns - 1) / Columns;
        _target = Raylib.LoadRenderTexture(Columns * Cell, rows * Cell);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < icons.Length; i++)
        {
            var centre = new Vector2(((i % Columns) + 0.5f) * Cell, ((i / Columns) + 0.5f) * Cell);
            icons[i].Paint(centre, Cell * 0.92f);
            _index[icons[i].Name] = i;
        }

        // Culling applies when the batch is submitted, so queued shapes must be flushed before it
        // is turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        Texture2D texture = _target.Texture;
        // Updates the mipmap count in this local copy, which the trilinear filter call below
        // reads.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        foreach ((string alias, string icon) in Aliases)
        {
            // Throws if the target icon was not painted, so renaming an icon means updating its
            // aliases.
            _index[alias] = _index[icon];
        }

        _unknown = _index["unknown"];
    }

    public Texture2D Texture => _target.Texture;

    /// <summary>The icon's cell in the texture (the render target is stored upside down, so the height is negative).</summary>
    public Rectangle Source(string name)
    {
        if (!_index.TryGetValue(name, out int i))
        {
            // Add succeeds once per name, so a missing icon drawn every frame logs a single
            // warning.
            if (_missing.Add(name))
            {
                Log.Warning($"No icon named '{name}'; drawing a blank disc.");
            }

            i = _unknown;
        }

        int rows = _target.Texture.Height / Cell;
        int row = i / Columns;
        // With 3 rows, index 10 is column 2, row 1, giving x = 256 and y = (3 - 1 - 1) * 128 =
        // 128.
        return new Rectangle((i % Columns) * Cell, (rows - 1 - row) * Cell, Cell, -Cell);
    }

    public bool Has(string name) => _index.ContainsKey(name);

    public void Dispose() => Raylib.UnloadRenderTexture(_target);
}
