/*
 * Paints the interface's icons from flat circles, rings, bars and triangles, through a table that
 * pairs a name with a painter. IconAtlas walks that table in one texture pass, handing each
 * painter its cell's centre and 0.92 of the cell's size, and later finds an icon by its position
 * in the table. Painters keep no state and express offsets as fractions of the size, with y
 * growing downwards, so one can be drawn inside another at a different scale. Later shapes cover
 * earlier ones, so the order of calls within a painter is its layering.
 */
using System.Numerics;
using Raylib_cs;

namespace Brisvane.Desktop.UI;

/// <summary>
/// The game's icons, drawn with shapes into a square cell once at start-up: resources, stats, spells and the
/// interface's symbols. Each painter gets the cell's centre and size; culling is off, so any winding works.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// The shared palette is fully opaque, which lets shapes overlap without the overlap showing;
    /// other shades are made inside the painters.
    /// </summary>
    private static readonly Color Gold = new(255, 198, 40, 255);
    private static readonly Color GoldDark = new(196, 128, 20, 255);
    private static readonly Color Outline = new(30, 24, 40, 255);
    private static readonly Color Red = new(232, 62, 70, 255);
    private static readonly Color Green = new(90, 200, 90, 255);
    private static readonly Color Blue = new(70, 170, 255, 255);
    private static readonly Color Purple = new(160, 90, 230, 255);
    private static readonly Color Grey = new(190, 196, 206, 255);
    private static readonly Color White = new(255, 255, 255, 255);

    /// <summary>Every icon by name; the atlas also accepts the game's resource, stat and spell names for them.</summary>
    public static readonly (string Name, Action<Vector2, float> Paint)[] All =
    [
        ("coin", Coin), ("gem", Gem), ("card", Card), ("xp", Xp), ("trait", Trait), ("heart", Heart), ("regen", Regen),
        ("sword", Sword), ("crit", Crit), ("critdamage", CritDamage), ("cooldown", Clock), ("speed", Speed),
        ("lock", Lock), ("settings", Gear), ("vibration", Vibration), ("vibration_off", VibrationOff),
        ("sound", Sound), ("sound_off", SoundOff), ("music", Music), ("music_off", MusicOff), ("hand", Hand),
        ("upgrade", ArrowUp), ("check", Check), ("close", Close), ("plus", Plus), ("star", Star),
        ("teleport", Teleport), ("grenade", Grenade), ("circlehit", CircleHit), ("shuriken", Shuriken),
        ("molotov", Molotov), ("mine", Mine), ("turret", Turret), ("lightning", Lightning), ("boss", Skull),
        ("shield", Shield), ("play", Play), ("home", Home), ("chest", Chest), ("quest", Quest), ("summon", Summon),
        ("power", Power), ("unknown", Unknown),
    ];

    private static void Coin(Vector2 c, float s)
    {
        // The dark disc is 0.06 of the size wider than the gold one drawn over it, and that
        // difference is the visible rim.
        Raylib.DrawCircleV(c, s * 0.44f, GoldDark);
        Raylib.DrawCircleV(c, s * 0.38f, Gold);
        Raylib.DrawRing(c, s * 0.27f, s * 0.31f, 0, 360, 32, GoldDark);
        Raylib.DrawRectangleRounded(Centered(c, s * 0.1f, s * 0.34f), 0.5f, 4, GoldDark);
        // Negative y is up, so this highlight sits at the upper left.
        Raylib.DrawCircleV(c + new Vector2(-s * 0.16f, -s * 0.18f), s * 0.06f, new Color(255, 240, 170, 255));
    }

    private static void Gem(Vector2 c, float s)
    {
        Vector2 tl = c + new Vector2(-s * 0.26f, -s * 0.3f), tr = c + new Vector2(s * 0.26f, -s * 0.3f);
        Vector2 l = c + new Vector2(-s * 0.42f, -s * 0.08f), r = c + new Vector2(s * 0.42f, -s * 0.08f);
        Vector2 b = c + new Vector2(0, s * 0.42f);
        Color deep = new(30, 120, 220, 255), light = new(120, 220, 255, 255);
        // The crown is a trapezoid, split into two triangles along the line from top left to
        // right.
        Tri(tl, tr, r, light);
        Tri(tl, r, l, light);
        Tri(l, r, b, deep);
        // This facet shares the bottom point with the deep blue triangle and is narrower, so it
        // must come after it to show as a lighter middle.
        Tri(c + new Vector2(-s * 0.12f, -s * 0.08f), c + new Vector2(s * 0.12f, -s * 0.08f), b, Blue);
        Raylib.DrawLineEx(l, r, s * 0.02f, White);
    }

    private static void Card(Vector2 c, float s)
    {
        Raylib.DrawRectangleRounded(Centered(c, s * 0.6f, s * 0.84f), 0.2f, 6, White);
        // Both sides shrink by 0.1, which leaves an even white border of 0.05 all round.
        Raylib.DrawRectangleRounded(Centered(c, s * 0.5f, s * 0.74f), 0.2f, 6, Purple);
        StarShape(c, s * 0.2f, s * 0.09f, 5, Gold);
    }

    private static void Xp(Vector2 c, float s)
    {
        Raylib.DrawCircleV(c, s * 0.44f, new Color(40, 150, 90, 255));
        Raylib.DrawCircleV(c, s * 0.37f, Green);
        StarShape(c, s * 0.3f, s * 0.13f, 5, new Color(230, 255, 200, 255));
    }

    private static void Trait(Vector2 c, float s)
    {
        // Both hexagons use the same 30-degree turn, so their sides stay parallel and the darker
        // one shows as a rim with a corner at the top.
        Raylib.DrawPoly(c, 6, s * 0.44f, 30, new Color(120, 60, 190, 255));
        Raylib.DrawPoly(c, 6, s * 0.37f, 30, Purple);
        ArrowUpShape(c, s * 0.6f, White);
    }

    private static void Heart(Vector2 c, float s)
    {
        HeartShape(c, s, Red);
    }

    private static void Regen(Vector2 c, float s)
    {
        HeartShape(c, s, new Color(240, 90, 120, 255));
        // The plus has to follow the heart, which would otherwise cover it.
        PlusShape(c + new Vector2(0, -s * 0.02f), s * 0.36f, s * 0.1f, White);
    }

    private static void Sword(Vector2 c, float s)
    {
        // Blade along the diagonal, tip to the top right.
        Vector2 dir = Vector2.Normalize(new Vector2(1, -1));
        // This is the blade direction turned by a right angle: (0.71, -0.71) becomes (0.71, 0.71),
        // pointing to the lower right. Widths of the blade and guard are measured along it.
        Vector2 side = new(-dir.Y, dir.X);
        // The hilt lies 0.12 behind the centre and the tip 0.46 ahead, so the blade is 0.58 of the
        // size long; the other parts are placed from these two points.
        Vector2 hilt = c - (dir * s * 0.12f);
        Vector2 tip = c + (dir * s * 0.46f);
        Tri(hilt + (side * s * 0.1f), hilt - (side * s * 0.1f), tip, Grey);
        Raylib.DrawLineEx(hilt, tip - (dir * s * 0.08f), s * 0.035f, White);
        // Guard, grip and pommel follow the blade in this order, so the guard hides the blade's
        // flat base and the pommel caps the grip's end.
        Raylib.DrawLineEx(hilt + (side * s * 0.22f), hilt - (side * s * 0.22f), s * 0.1f, GoldDark);
        Raylib.DrawLineEx(hilt, hilt - (dir * s * 0.24f), s * 0.1f, new Color(120, 70, 40, 255));
        Raylib.DrawCircleV(hilt - (dir * s * 0.28f), s * 0.08f, Gold);
    }

    private static void Crit(Vector2 c, float s)
    {
        Raylib.DrawRing(c, s * 0.34f, s * 0.42f, 0, 360, 40, Red);
        Raylib.DrawRing(c, s * 0.16f, s * 0.24f, 0, 360, 32, Red);
        Raylib.DrawCircleV(c, s * 0.07f, Red);
        // The four ticks run from 0.48 in to 0.3, crossing the outer ring (0.34 to 0.42) and
        // stopping short of the inner one, which ends at 0.24.
        Raylib.DrawLineEx(c - new Vector2(0, s * 0.48f), c - new Vector2(0, s * 0.3f), s * 0.06f, Red);
        Raylib.DrawLineEx(c + new Vector2(0, s * 0.48f), c + new Vector2(0, s * 0.3f), s * 0.06f, Red);
        Raylib.DrawLineEx(c - new Vector2(s * 0.48f, 0), c - new Vector2(s * 0.3f, 0), s * 0.06f, Red);
        Raylib.DrawLineEx(c + new Vector2(s * 0.48f, 0), c + new Vector2(s * 0.3f, 0), s * 0.06f, Red);
    }

    private static void CritDamage(Vector2 c, float s)
    {
        // Both stars have eight points and start at the top, so the gold points line up with the
        // orange ones behind them.
        StarShape(c, s * 0.46f, s * 0.24f, 8, new Color(255, 120, 40, 255));
        StarShape(c, s * 0.3f, s * 0.16f, 8, Gold);
    }

    private static void Clock(Vector2 c, float s)
    {
        Raylib.DrawCircleV(c, s * 0.44f, new Color(60, 90, 140, 255));
        Raylib.DrawCircleV(c, s * 0.37f, new Color(225, 235, 250, 255));
        // One hand points straight up and the other to the right and slightly down; the red hub
        // comes last to cover the joint where they meet.
        Raylib.DrawLineEx(c, c - new Vector2(0, s * 0.28f), s * 0.06f, Outline);
        Raylib.DrawLineEx(c, c + new Vector2(s * 0.2f, s * 0.08f), s * 0.06f, Outline);
        Raylib.DrawCircleV(c, s * 0.05f, Red);
    }

    private static void Speed(Vector2 c, float s)
    {
        for (int i = 0; i < 3; i++)
        {
            // The steps -1, 0 and 1 place three chevrons evenly about the centre.
            Vector2 o = c + new Vector2((i - 1) * s * 0.24f, 0);
            // Red runs 90, 140, 190, so the chevrons grow paler to the right; a fourth step would
            // still fit a colour channel (240), a fifth would not.
            Color col = new(90 + (i * 50), 210, 255, 255);
            // The two strokes share the point at the right, which makes the chevron's tip.
            Raylib.DrawLineEx(o + new Vector2(-s * 0.1f, -s * 0.26f), o + new Vector2(s * 0.1f, 0), s * 0.09f, col);
            Raylib.DrawLineEx(o + new Vector2(s * 0.1f, 0), o + new Vector2(-s * 0.1f, s * 0.26f), s * 0.09f, col);
        }
    }

    private static void Lock(Vector2 c, float s)
    {
        // Ring angles start at the right and turn clockwise on screen, so 180 to 360 is the upper
        // half: the bow of the shackle.
        Raylib.DrawRing(c + new Vector2(0, -s * 0.1f), s * 0.17f, s * 0.26f, 180, 360, 24, Grey);
        // These legs match the ring's width (0.17 to 0.26 from the middle) and carry it down to
        // -0.02, below the body's top edge at -0.09, so the body drawn next hides their ends.
        Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.26f), c.Y - (s * 0.12f), s * 0.09f, s * 0.1f), Grey);
        Raylib.DrawRectangleRec(new Rectangle(c.X + (s * 0.17f), c.Y - (s * 0.12f), s * 0.09f, s * 0.1f), Grey);
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(0, s * 0.16f), s * 0.7f, s * 0.5f), 0.25f, 6, Gold);
        Raylib.DrawCircleV(c + new Vector2(0, s * 0.12f), s * 0.07f, GoldDark);
        Raylib.DrawRectangleRec(Centered(c + new Vector2(0, s * 0.22f), s * 0.06f, s * 0.14f), GoldDark);
    }

    private static void Gear(Vector2 c, float s)
    {
        // Six bars through the centre make twelve teeth.
        for (int i = 0; i < 6; i++)
        {
            // The rectangle's position is where its pivot lands, and the pivot is half its width
            // and height, so the bar turns about the icon's centre. Steps of 30 degrees over six
            // bars cover the half turn after which a bar repeats itself.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, s * 0.14f, s * 0.9f), new Vector2(s * 0.07f, s * 0.45f), i * 30f, Grey);
        }

        // The bars reach 0.45 from the centre and this disc 0.34, so 0.11 of each end stays
        // visible as a tooth.
        Raylib.DrawCircleV(c, s * 0.34f, Grey);
        // The hub is painted dark rather than cut out, so it is opaque on any background.
        Raylib.DrawCircleV(c, s * 0.14f, new Color(70, 76, 90, 255));
    }

    private static void Vibration(Vector2 c, float s)
    {
        Raylib.DrawRectangleRounded(Centered(c, s * 0.36f, s * 0.64f), 0.3f, 6, Grey);
        Raylib.DrawRectangleRounded(Centered(c, s * 0.26f, s * 0.5f), 0.2f, 6, new Color(70, 120, 200, 255));
        for (int side = -1; side <= 1; side += 2)
        {
            // The arcs are centred on 180 degrees for the left side and 0 for the right. The inner
            // pair spans 40 degrees and the outer 50, so the waves widen outwards.
            Raylib.DrawRing(c, s * 0.3f, s * 0.35f, side < 0 ? 200 : 20, side < 0 ? 160 : -20, 12, White);
            Raylib.DrawRing(c, s * 0.4f, s * 0.45f, side < 0 ? 205 : 25, side < 0 ? 155 : -25, 12, White);
        }
    }

    private static void VibrationOff(Vector2 c, float s)
    {
        // The plain icon is painted first and crossed out after, so a change to it shows in both
        // states; the sound and music pairs work the same way.
        Vibration(c, s);
        Slash(c, s);
    }

    private static void Sound(Vector2 c, float s)
    {
        // The speaker is built around a point left of centre, which leaves room for the waves: the
        // outer one ends at 0.43 from here, or 0.29 from the cell's centre.
        Vector2 o = c - new Vector2(s * 0.14f, 0);
        Raylib.DrawRectangleRec(Centered(o - new Vector2(s * 0.14f, 0), s * 0.16f, s * 0.26f), White);
        // The cone is a trapezoid in two triangles. Its narrow side starts at -0.08 while the box
        // behind it ends at -0.06, so the overlap leaves no gap.
        Tri(o + new Vector2(-s * 0.08f, -s * 0.13f), o + new Vector2(s * 0.14f, -s * 0.32f), o + new Vector2(s * 0.14f, s * 0.32f), White);
        Tri(o + new Vector2(-s * 0.08f, -s * 0.13f), o + new Vector2(s * 0.14f, s * 0.32f), o + new Vector2(-s * 0.08f, s * 0.13f), White);
        Raylib.DrawRing(o, s * 0.26f, s * 0.31f, -45, 45, 12, White);
        Raylib.DrawRing(o, s * 0.38f, s * 0.43f, -45, 45, 12, White);
    }

    private static void SoundOff(Vector2 c, float s)
    {
        Sound(c, s);
        Slash(c, s);
    }

    private static void Music(Vector2 c, float s)
    {
        // The ellipse call takes a whole-pixel centre, so the fraction is cut off and a note head
        // may sit up to a pixel away from its stem: at centre 64 and size 100, 64 - 16 = 48 is
        // exact, but at size 110 the 46.4 becomes 46.
        Raylib.DrawEllipse((int)(c.X - (s * 0.16f)), (int)(c.Y + (s * 0.24f)), s * 0.14f, s * 0.11f, White);
        Raylib.DrawEllipse((int)(c.X + (s * 0.22f)), (int)(c.Y + (s * 0.16f)), s * 0.14f, s * 0.11f, White);
        // The stem's centre line lies 0.12 right of the head's centre, just inside the head's
        // radius of 0.14, so the two join.
        Raylib.DrawLineEx(c + new Vector2(-s * 0.04f, s * 0.24f), c + new Vector2(-s * 0.04f, -s * 0.32f), s * 0.06f, White);
        Raylib.DrawLineEx(c + new Vector2(s * 0.34f, s * 0.16f), c + new Vector2(s * 0.34f, -s * 0.4f), s * 0.06f, White);
        Raylib.DrawLineEx(c + new Vector2(-s * 0.04f, -s * 0.3f), c + new Vector2(s * 0.34f, -s * 0.38f), s * 0.12f, White);
    }

    private static void MusicOff(Vector2 c, float s)
    {
        Music(c, s);
        Slash(c, s);
    }

    private static void Hand(Vector2 c, float s)
    {
        Color skin = new(255, 214, 170, 255), edge = new(200, 140, 100, 255);
        // Each part is an edge shape with a skin shape 0.04 smaller laid over it, leaving an
        // outline of 0.02. The palm comes after the finger, so its outline crosses the finger's
        // base.
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(0, -s * 0.18f), s * 0.16f, s * 0.5f), 0.9f, 8, edge);
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(0, -s * 0.18f), s * 0.12f, s * 0.46f), 0.9f, 8, skin);
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(s * 0.05f, s * 0.18f), s * 0.5f, s * 0.4f), 0.5f, 8, edge);
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(s * 0.05f, s * 0.18f), s * 0.46f, s * 0.36f), 0.5f, 8, skin);
    }

    private static void ArrowUp(Vector2 c, float s) => ArrowUpShape(c, s, Green);

    private static void Check(Vector2 c, float s)
    {
        Raylib.DrawLineEx(c + new Vector2(-s * 0.32f, 0), c + new Vector2(-s * 0.08f, s * 0.26f), s * 0.14f, Green);
        // This stroke starts 0.04 left of where the short one ends, so that the two square-ended
        // lines overlap at the corner.
        Raylib.DrawLineEx(c + new Vector2(-s * 0.12f, s * 0.26f), c + new Vector2(s * 0.36f, -s * 0.28f), s * 0.14f, Green);
    }

    private static void Close(Vector2 c, float s)
    {
        Raylib.DrawLineEx(c + new Vector2(-s * 0.3f, -s * 0.3f), c + new Vector2(s * 0.3f, s * 0.3f), s * 0.14f, Red);
        Raylib.DrawLineEx(c + new Vector2(s * 0.3f, -s * 0.3f), c + new Vector2(-s * 0.3f, s * 0.3f), s * 0.14f, Red);
    }

    private static void Plus(Vector2 c, float s) => PlusShape(c, s * 0.7f, s * 0.18f, Green);

    private static void Star(Vector2 c, float s) => StarShape(c, s * 0.46f, s * 0.2f, 5, Gold);

    private static void Teleport(Vector2 c, float s)
    {
        // From 30 to 330 degrees leaves a 60-degree gap at the right.
        Raylib.DrawRing(c, s * 0.34f, s * 0.43f, 30, 330, 32, Purple);
        // The end is written as 510, not 150, so that the arc runs the long way through 360; its
        // gap lies at the left, opposite the outer ring's.
        Raylib.DrawRing(c, s * 0.18f, s * 0.25f, 210, 510, 24, new Color(200, 150, 255, 255));
        // The arrowhead sits on the outer ring's end at 330 degrees, the upper right.
        Tri(c + new Vector2(s * 0.32f, -s * 0.32f), c + new Vector2(s * 0.48f, -s * 0.08f), c + new Vector2(s * 0.2f, -s * 0.1f), Purple);
    }

    private static void Grenade(Vector2 c, float s)
    {
        // Body first, then its highlight, the cap, the lever sloping down to the right, and the
        // pin's ring at the upper left.
        Raylib.DrawCircleV(c + new Vector2(0, s * 0.08f), s * 0.34f, new Color(60, 110, 50, 255));
        Raylib.DrawCircleV(c + new Vector2(-s * 0.1f, -s * 0.02f), s * 0.08f, new Color(120, 170, 100, 255));
        Raylib.DrawRectangleRec(Centered(c + new Vector2(0, -s * 0.3f), s * 0.2f, s * 0.12f), Grey);
        Raylib.DrawLineEx(c + new Vector2(s * 0.08f, -s * 0.34f), c + new Vector2(s * 0.3f, -s * 0.2f), s * 0.06f, Grey);
        Raylib.DrawRing(c + new Vector2(-s * 0.16f, -s * 0.38f), s * 0.05f, s * 0.08f, 0, 360, 16, Gold);
    }

    private static void CircleHit(Vector2 c, float s)
    {
        // The spaces between the rings are not painted, so they stay transparent in the atlas.
        Raylib.DrawRing(c, s * 0.38f, s * 0.45f, 0, 360, 40, Blue);
        Raylib.DrawRing(c, s * 0.24f, s * 0.3f, 0, 360, 32, new Color(140, 210, 255, 255));
        Raylib.DrawCircleV(c, s * 0.14f, White);
    }

    private static void Shuriken(Vector2 c, float s)
    {
        // An inner radius of about a quarter of the outer one gives four slender blades.
        StarShape(c, s * 0.46f, s * 0.12f, 4, Grey);
        Raylib.DrawCircleV(c, s * 0.08f, new Color(60, 64, 80, 255));
    }

    private static void Molotov(Vector2 c, float s)
    {
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(0, s * 0.16f), s * 0.34f, s * 0.44f), 0.4f, 6, new Color(90, 160, 80, 255));
        // The neck reaches down to -0.03 and the body starts at -0.06, so the two overlap and read
        // as one bottle.
        Raylib.DrawRectangleRec(Centered(c + new Vector2(0, -s * 0.12f), s * 0.12f, s * 0.18f), new Color(90, 160, 80, 255));
        Tri(c + new Vector2(-s * 0.1f, -s * 0.2f), c + new Vector2(s * 0.1f, -s * 0.2f), c + new Vector2(s * 0.02f, -s * 0.48f), new Color(255, 140, 30, 255));
        // The smaller gold flame shares the orange one's base line and must follow it to show as
        // the bright core.
        Tri(c + new Vector2(-s * 0.05f, -s * 0.2f), c + new Vector2(s * 0.05f, -s * 0.2f), c + new Vector2(0, -s * 0.36f), Gold);
    }

    private static void Mine(Vector2 c, float s)
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight bars at 22.5 degrees fill a half turn and give sixteen spikes, which stand out
            // 0.12 beyond the disc of radius 0.3.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, s * 0.08f, s * 0.84f), new Vector2(s * 0.04f, s * 0.42f), i * 22.5f, new Color(70, 70, 80, 255));
        }

        Raylib.DrawCircleV(c, s * 0.3f, new Color(90, 92, 104, 255));
        Raylib.DrawCircleV(c, s * 0.1f, Red);
    }

    private static void Turret(Vector2 c, float s)
    {
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(0, s * 0.26f), s * 0.6f, s * 0.2f), 0.4f, 6, new Color(90, 92, 104, 255));
        Raylib.DrawCircleV(c + new Vector2(0, s * 0.06f), s * 0.22f, Grey);
        // The pivot is the middle of the barrel's left end, so it swings from the mount rather
        // than about its own centre; -30 degrees lifts the muzzle to the upper right.
        Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y + (s * 0.04f), s * 0.44f, s * 0.12f), new Vector2(0, s * 0.06f), -30, new Color(70, 76, 90, 255));
    }

    private static void Lightning(Vector2 c, float s)
    {
        Color bolt = new(255, 230, 60, 255);
        // The bolt is two triangles, the second being the first mirrored through the centre: (0.1,
        // -0.46) becomes (-0.1, 0.46). Change a corner in one and its opposite must follow to keep
        // the symmetry.
        Tri(c + new Vector2(s * 0.1f, -s * 0.46f), c + new Vector2(-s * 0.26f, s * 0.06f), c + new Vector2(s * 0.06f, s * 0.04f), bolt);
        Tri(c + new Vector2(-s * 0.06f, -s * 0.04f), c + new Vector2(s * 0.26f, -s * 0.06f), c + new Vector2(-s * 0.1f, s * 0.46f), bolt);
    }

    private static void Skull(Vector2 c, float s)
    {
        Color bone = new(240, 236, 225, 255), dark = new(40, 30, 40, 255);
        Raylib.DrawCircleV(c - new Vector2(0, s * 0.06f), s * 0.36f, bone);
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(0, s * 0.28f), s * 0.4f, s * 0.2f), 0.4f, 6, bone);
        Raylib.DrawCircleV(c + new Vector2(-s * 0.14f, -s * 0.04f), s * 0.1f, dark);
        Raylib.DrawCircleV(c + new Vector2(s * 0.14f, -s * 0.04f), s * 0.1f, dark);
        Tri(c + new Vector2(0, s * 0.06f), c + new Vector2(-s * 0.05f, s * 0.16f), c + new Vector2(s * 0.05f, s * 0.16f), dark);
        for (int i = -1; i <= 1; i++)
        {
            // The teeth are suggested by three dark gaps at -0.1, 0 and 0.1, which end at the
            // jaw's lower edge (0.38).
            Raylib.DrawLineEx(c + new Vector2(i * s * 0.1f, s * 0.22f), c + new Vector2(i * s * 0.1f, s * 0.38f), s * 0.03f, dark);
        }
    }

    private static void Shield(Vector2 c, float s)
    {
        Color rim = new(60, 110, 200, 255), face = new(110, 170, 255, 255);
        // The outline is a rounded box joined to a downward triangle. The triangle begins inside
        // the box, above its rounded lower corners, and both rim parts must precede the face so
        // that neither covers it.
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(0, -s * 0.14f), s * 0.7f, s * 0.44f), 0.3f, 6, rim);
        Tri(c + new Vector2(-s * 0.35f, -s * 0.02f), c + new Vector2(s * 0.35f, -s * 0.02f), c + new Vector2(0, s * 0.46f), rim);
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(0, -s * 0.13f), s * 0.56f, s * 0.34f), 0.3f, 6, face);
        Tri(c + new Vector2(-s * 0.28f, -s * 0.02f), c + new Vector2(s * 0.28f, -s * 0.02f), c + new Vector2(0, s * 0.36f), face);
    }

    private static void Play(Vector2 c, float s) =>
        Tri(c + new Vector2(-s * 0.24f, -s * 0.34f), c + new Vector2(s * 0.34f, 0), c + new Vector2(-s * 0.24f, s * 0.34f), White);

    private static void Home(Vector2 c, float s)
    {
        Tri(c + new Vector2(-s * 0.42f, -s * 0.02f), c + new Vector2(0, -s * 0.4f), c + new Vector2(s * 0.42f, -s * 0.02f), Red);
        // The wall's top is at 0.2 - 0.22 = -0.02, exactly the roof's base, and the door's foot
        // matches the wall's at 0.42; moving one of them means moving its partner.
        Raylib.DrawRectangleRec(Centered(c + new Vector2(0, s * 0.2f), s * 0.56f, s * 0.44f), White);
        Raylib.DrawRectangleRec(Centered(c + new Vector2(0, s * 0.3f), s * 0.16f, s * 0.24f), new Color(120, 70, 40, 255));
    }

    private static void Chest(Vector2 c, float s)
    {
        Color wood = new(150, 90, 40, 255);
        Raylib.DrawRectangleRounded(Centered(c + new Vector2(0, -s * 0.12f), s * 0.76f, s * 0.3f), 0.5f, 6, wood);
        Raylib.DrawRectangleRec(Centered(c + new Vector2(0, s * 0.14f), s * 0.76f, s * 0.32f), wood);
        // The box overlaps the lid's lower edge, and this band covers the join, so it and the
        // clasp come last.
        Raylib.DrawRectangleRec(Centered(c, s * 0.76f, s * 0.06f), Gold);
        Raylib.DrawRectangleRec(Centered(c + new Vector2(0, s * 0.02f), s * 0.12f, s * 0.16f), Gold);
    }

    private static void Quest(Vector2 c, float s)
    {
        Raylib.DrawRectangleRounded(Centered(c, s * 0.6f, s * 0.76f), 0.15f, 6, new Color(245, 225, 180, 255));
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 1.5 centres four lines on the card: -0.225, -0.075, 0.075 and 0.225 of
            // the size.
            Raylib.DrawLineEx(c + new Vector2(-s * 0.18f, (i - 1.5f) * s * 0.15f), c + new Vector2(s * 0.2f, (i - 1.5f) * s * 0.15f), s * 0.04f, new Color(150, 110, 70, 255));
        }

        Raylib.DrawCircleV(c + new Vector2(-s * 0.26f, -s * 0.22f), s * 0.04f, Red);
    }

    private static void Summon(Vector2 c, float s)
    {
        // The back card goes first, tilted about its own centre, and the upright one covers most
        // of it.
        Raylib.DrawRectanglePro(new Rectangle(c.X - (s * 0.08f), c.Y, s * 0.46f, s * 0.66f), new Vector2(s * 0.23f, s * 0.33f), -12, new Color(110, 60, 180, 255));
        Card(c + new Vector2(s * 0.06f, 0), s * 0.9f);
    }

    private static void Power(Vector2 c, float s)
    {
        Lightning(c, s * 0.9f);
        // The bolt's tips at this scale reach about 0.42 from the centre, into the ring's band of
        // 0.4 to 0.46, so the ring is drawn after to cover them.
        Raylib.DrawRing(c, s * 0.4f, s * 0.46f, 0, 360, 40, Gold);
    }

    /// <summary>
    /// The atlas falls back to this blank disc for a name it does not know, and looks its entry up
    /// when constructed, so the table must keep it.
    /// </summary>
    private static void Unknown(Vector2 c, float s)
    {
        Raylib.DrawCircleV(c, s * 0.4f, Grey);
        Raylib.DrawCircleV(c, s * 0.3f, new Color(120, 126, 140, 255));
    }

    private static void Slash(Vector2 c, float s)
    {
        // The same line is drawn twice, wide and dark and then narrow and red, which leaves a dark
        // edge of 0.025 along both sides.
        Raylib.DrawLineEx(c + new Vector2(-s * 0.4f, -s * 0.4f), c + new Vector2(s * 0.4f, s * 0.4f), s * 0.12f, Outline);
        Raylib.DrawLineEx(c + new Vector2(-s * 0.4f, -s * 0.4f), c + new Vector2(s * 0.4f, s * 0.4f), s * 0.07f, Red);
    }

    /// <summary>
    /// Two overlapping discs make the lobes and a triangle the point. The highlight's colour is
    /// fixed, whatever colour the heart is given.
    /// </summary>
    private static void HeartShape(Vector2 c, float s, Color color)
    {
        Raylib.DrawCircleV(c + new Vector2(-s * 0.19f, -s * 0.1f), s * 0.22f, color);
        Raylib.DrawCircleV(c + new Vector2(s * 0.19f, -s * 0.1f), s * 0.22f, color);
        Tri(c + new Vector2(-s * 0.4f, -s * 0.02f), c + new Vector2(s * 0.4f, -s * 0.02f), c + new Vector2(0, s * 0.42f), color);
        Raylib.DrawCircleV(c + new Vector2(-s * 0.22f, -s * 0.16f), s * 0.06f, new Color(255, 200, 200, 255));
    }

    private static void ArrowUpShape(Vector2 c, float s, Color color)
    {
        Tri(c + new Vector2(0, -s * 0.42f), c + new Vector2(-s * 0.36f, 0), c + new Vector2(s * 0.36f, 0), color);
        // The shaft's top is at 0.18 - 0.19 = -0.01, just inside the head, so no seam opens
        // between them.
        Raylib.DrawRectangleRec(Centered(c + new Vector2(0, s * 0.18f), s * 0.3f, s * 0.38f), color);
    }

    /// <summary>
    /// Length and thickness are final sizes, not fractions. The bars overlap in the middle, so a
    /// translucent colour would show a darker square there.
    /// </summary>
    private static void PlusShape(Vector2 c, float length, float thickness, Color color)
    {
        Raylib.DrawRectangleRec(Centered(c, length, thickness), color);
        Raylib.DrawRectangleRec(Centered(c, thickness, length), color);
    }

    /// <summary>
    /// Builds the star as a fan of triangles from the centre, over twice as many corners as it has
    /// points, since outer and inner corners alternate.
    /// </summary>
    private static void StarShape(Vector2 c, float outer, float inner, int points, Color color)
    {
        int n = points * 2;
        for (int i = 0; i < n; i++)
        {
            // Taking off a quarter turn puts the first point at the top. With five points the step
            // is 36 degrees, so the first slice runs from -90 to -54.
            float a0 = (i * MathF.PI / points) - (MathF.PI / 2);
            float a1 = ((i + 1) * MathF.PI / points) - (MathF.PI / 2);
            // The radii swap from slice to slice, so one ends on the corner where the next begins:
            // outer to inner, then inner to outer. The corner count is even, so the last slice
            // closes on the first point.
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            Tri(c, c + new Vector2(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0), c + new Vector2(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1), color);
        }
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib wants counter-clockwise on screen (y down): swap when the cross product says otherwise.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        // For (0,0), (1,0), (0,1) the product is 1, which is clockwise on screen, so the last two
        // corners swap. Zero means no area, where the order does not matter. Callers may therefore
        // list corners either way round.
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Gives the top-left form that the plain rectangle calls take. The rotated calls expect the
    /// pivot's position instead, so they build their rectangles themselves.
    /// </summary>
    private static Rectangle Centered(Vector2 c, float w, float h) => new(c.X - (w / 2), c.Y - (h / 2), w, h);
}
