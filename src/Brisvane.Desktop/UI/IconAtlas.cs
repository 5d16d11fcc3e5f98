using System.Numerics;
using Brisvane.Engine.Logging;
using Raylib_cs;

namespace Brisvane.Desktop.UI;

/// <summary>
/// Every code-drawn icon rendered once into one texture (128-pixel cells, mipmapped). Names are matched without
/// case, and the game's own names (resource types, stats, spells) map onto the icon that shows them.
/// </summary>
/// <remarks>
/// The texture is painted on first use, or earlier through <see cref="EnsureBuilt"/> (the widget renderer warms
/// it a frame after start-up, outside any drawing). Its mipmaps are made on the CPU from a read-back of the
/// painted cells: a software renderer compiles its mipmap pass on first use, which costs more than all of this.
/// </remarks>
public sealed unsafe class IconAtlas : IDisposable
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
    private readonly int _rows;
    private readonly int _unknown;
    private Texture2D _texture;
    private bool _built;
    private bool _disposed;

    public IconAtlas()
    {
        var icons = IconPainter.All;
        _rows = (icons.Length + Columns - 1) / Columns;
        for (int i = 0; i < icons.Length; i++)
        {
            _index[icons[i].Name] = i;
        }

        foreach ((string alias, string icon) in Aliases)
        {
            _index[alias] = _index[icon];
        }

        _unknown = _index["unknown"];
    }

    public bool IsBuilt => _built;

    public Texture2D Texture
    {
        get
        {
            EnsureBuilt();
            return _texture;
        }
    }

    /// <summary>Paints the icons and uploads the texture, unless done already. Needs the window's GL context.</summary>
    public void EnsureBuilt()
    {
        if (_built || _disposed)
        {
            return;
        }

        _built = true;
        var icons = IconPainter.All;
        RenderTexture2D target = Raylib.LoadRenderTexture(Columns * Cell, _rows * Cell);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < icons.Length; i++)
        {
            var centre = new Vector2(((i % Columns) + 0.5f) * Cell, ((i / Columns) + 0.5f) * Cell);
            icons[i].Paint(centre, Cell * 0.92f);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();

        // Read back as stored (upside down, as Source expects), mipmap, and keep only the finished texture.
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageMipmaps(&image);
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    /// <summary>The icon's cell in the texture (the texture is stored upside down, so the height is negative).</summary>
    public Rectangle Source(string name)
    {
        if (!_index.TryGetValue(name, out int i))
        {
            if (_missing.Add(name))
            {
                Log.Warning($"No icon named '{name}'; drawing a blank disc.");
            }

            i = _unknown;
        }

        int row = i / Columns;
        return new Rectangle((i % Columns) * Cell, (_rows - 1 - row) * Cell, Cell, -Cell);
    }

    public bool Has(string name) => _index.ContainsKey(name);

    public void Dispose()
    {
        if (_built && !_disposed)
        {
            Raylib.UnloadTexture(_texture);
        }

        _disposed = true;
    }
}
