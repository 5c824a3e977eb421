/*
 * Builds one round badge image per perk kind from shape formulas alone, without image files.
 * RegisterAll walks the enum at start-up and hands each Paint result to the resource registry
 * under the path from PathOf. Paint asks Region what lies at a point; Region settles outside and
 * rim by distance from the centre and passes the rest to Glyph, which combines yes/no shape tests
 * such as Disc, Segment and Polygon. ColorOf then turns the region into a colour. All geometry is
 * in icon space, where one unit is 64 pixels, and the shape tables are only read after
 * initialisation.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>Paints the perk icons by code (a coloured badge with a white glyph, distinct per perk) and registers them
/// as <c>Sprites/Perks/&lt;Kind&gt;</c>, so the perk settings in content refer to them like any other asset.</summary>
public static class PerkIcons
{
    public const string PathPrefix = "Sprites/Perks/";

    public const int Size = 128;

    /// <summary>
    /// Samples per axis inside an edge pixel, so 3 gives 9 region tests for each such pixel.
    /// </summary>
    private const int Samples = 3;

    private static readonly Vector4 GlyphColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// The alpha of 0.85 leaves the rim slightly see-through: ToByte stores it as 217.
    /// </summary>
    private static readonly Vector4 RimColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>
    /// The enum member's name becomes the end of the path, so renaming a member breaks content that
    /// refers to the old path.
    /// </summary>
    public static string PathOf(PerkIconKind kind) => PathPrefix + kind;

    /// <summary>Registers every icon before the module registry loads. Start-up hooks run ordered by type name, and
    /// Dunmarrow.Game sorts before the framework's bootstrapper, so the perk settings find the icons when they load.</summary>
    [BeforeFirstScene]
    public static void RegisterAll()
    {
        // Because the loop covers the whole enum, a new kind needs an arm in both BadgeColor and
        // Glyph; without them Paint throws here during start-up, and BadgeColor is the first to
        // complain.
        foreach (PerkIconKind kind in Enum.GetValues<PerkIconKind>())
        {
            Resources.Register(PathOf(kind), Paint(kind));
        }
    }

    /// <summary>A new sprite of <paramref name="kind"/>'s icon, <see cref="Size"/> pixels square.</summary>
    public static Sprite Paint(PerkIconKind kind)
    {
        var texture = new Texture2D(Size, Size, "Perk icon " + kind);
        // Four bytes per pixel in the order red, green, blue, alpha, with the bottom row first to
        // match ToIconSpace.
        var pixels = new byte[Size * Size * 4];
        Vector4 badge = BadgeColor(kind);
        // Classify the pixel corners once; a pixel whose four corners lie in one region (outside, rim, glyph, badge)
        // is shaded once at its centre, and only pixels on an edge are supersampled. Start-up painting stays cheap.
        var corners = new byte[(Size + 1) * (Size + 1)];
        // Both loops run up to and including Size, because 128 pixels have 129 corners;
        // neighbouring pixels share corners, so each is classified once. The row stride is
        // therefore Size + 1 here but Size in the pixel array.
        for (int y = 0; y <= Size; y++)
        {
            for (int x = 0; x <= Size; x++)
            {
                corners[y * (Size + 1) + x] = Region(kind, ToIconSpace(x, y));
            }
        }
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                byte region = corners[y * (Size + 1) + x];
                Vector4 color;
                // Four agreeing corners are taken to mean a uniform pixel, so a detail thinner
                // than one pixel (2 / 128, about 0.016 in icon space) can slip between them and
                // vanish. Keep strokes wider than that; the thinnest now, a meteor tail of
                // half-width 0.045, is nearly 6 pixels across.
                if (region == corners[y * (Size + 1) + x + 1] && region == corners[(y + 1) * (Size + 1) + x] && region == corners[(y + 1) * (Size + 1) + x + 1])
                {
                    color = ColorOf(region, badge, ToIconSpace(x + 0.5f, y + 0.5f));
                }
                else
                {
                    Vector4 sum = Vector4.Zero;
                    for (int sy = 0; sy < Samples; sy++)
                    {
                        for (int sx = 0; sx < Samples; sx++)
                        {
                            // Samples sit at the centres of a 3 by 3 grid, at 1/6, 1/2 and 5/6 of
                            // the pixel, so none falls on a pixel border.
                            Vector2 p = ToIconSpace(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                            sum += ColorOf(Region(kind, p), badge, p);
                        }
                    }
                    // The plain mean makes the edge soft: with 3 rim samples and 6 outside, alpha
                    // is 0.85 * 3 / 9 = 0.283, stored as 72.
                    color = sum / (Samples * Samples);
                }
                int offset = (y * Size + x) * 4;
                pixels[offset] = ToByte(color.X);
                pixels[offset + 1] = ToByte(color.Y);
                pixels[offset + 2] = ToByte(color.Z);
                pixels[offset + 3] = ToByte(color.W);
            }
        }
        texture.SetPixels(pixels);
        return Sprite.Create(texture, "Perk icon " + kind);
    }

    /// <summary>Texture pixel coordinates to centred icon space, -1..1 with +y up (texture row 0 is the bottom).</summary>
    private static Vector2 ToIconSpace(float x, float y) => new(x / Size * 2f - 1f, y / Size * 2f - 1f);

    /// <summary>
    /// Region codes are bytes so that the corner grid can hold them directly; they are compared
    /// only for equality, so their order carries no meaning.
    /// </summary>
    private const byte Outside = 0;
    private const byte Rim = 1;
    private const byte GlyphRegion = 2;
    private const byte Badge = 3;

    private static byte Region(PerkIconKind kind, Vector2 p)
    {
        float r = p.Length();
        // The tests run from the outside in, so a glyph reaching past 0.88 is cut off by the rim,
        // and Glyph is not evaluated there.
        return r > 0.96f ? Outside : r > 0.88f ? Rim : Glyph(kind, p) ? GlyphRegion : Badge;
    }

    private static Vector4 ColorOf(byte region, Vector4 badge, Vector2 p)
    {
        switch (region)
        {
            case Outside:
                return Vector4.Zero;
            case Rim:
                return RimColor;
            case GlyphRegion:
                return GlyphColor;
            default:
                // A soft top light so the badge does not read as a flat disc.
                float light = 1f + 0.18f * p.Y;
                // The light runs from about 0.84 at the badge's bottom to 1.16 at its top, so a
                // bright channel can pass 1 (0.95 becomes about 1.1); ToByte clamps it. The
                // badge's own fourth component is ignored.
                return new Vector4(badge.X * light, badge.Y * light, badge.Z * light, 1f);
        }
    }

    /// <summary>
    /// Each arm is a union of shapes in one colour, so overlapping parts merge and only gaps show
    /// the badge. The black hole's rings cover 0.18 to 0.30 and 0.40 to 0.60, leaving a dark band
    /// between them.
    /// </summary>
    private static bool Glyph(PerkIconKind kind, Vector2 p) => kind switch
    {
        PerkIconKind.Fireball => Disc(p, new Vector2(0.12f, -0.12f), 0.34f)
            || Triangle(p, new Vector2(-0.12f, 0.2f), new Vector2(0.35f, -0.05f), new Vector2(-0.55f, 0.58f))
            || Triangle(p, new Vector2(0.1f, 0.2f), new Vector2(0.42f, 0.05f), new Vector2(-0.1f, 0.66f)),
        PerkIconKind.MeteorShower => Streak(p, new Vector2(-0.45f, 0.05f), 0.12f) || Streak(p, new Vector2(0.05f, 0.35f), 0.1f) || Streak(p, new Vector2(0.25f, -0.3f), 0.14f),
        PerkIconKind.Lightning => Polygon(p, LightningBolt),
        PerkIconKind.Blizzard => Snowflake(p),
        PerkIconKind.Earthquake => Segment(p, new Vector2(-0.7f, -0.35f), new Vector2(0.7f, -0.35f), 0.07f)
            || Polyline(p, Crack, 0.07f),
        PerkIconKind.BlackHole => Ring(p, Vector2.Zero, 0.5f, 0.1f) || Ring(p, Vector2.Zero, 0.24f, 0.06f),
        PerkIconKind.MiniTornados => Funnel(p, new Vector2(-0.3f, 0f), 0.5f) || Funnel(p, new Vector2(0.32f, -0.08f), 0.4f),
        PerkIconKind.Damage => Polygon(p, Burst),
        PerkIconKind.Cooldown => Ring(p, Vector2.Zero, 0.55f, 0.08f)
            || Segment(p, Vector2.Zero, new Vector2(0f, 0.4f), 0.07f)
            || Segment(p, Vector2.Zero, new Vector2(0.28f, -0.1f), 0.07f),
        PerkIconKind.Radius => Disc(p, Vector2.Zero, 0.12f) || Ring(p, Vector2.Zero, 0.36f, 0.06f) || Ring(p, Vector2.Zero, 0.62f, 0.06f),
        PerkIconKind.Speed => Chevron(p, -0.22f) || Chevron(p, 0.22f),
        PerkIconKind.Projectile => Disc(p, new Vector2(0.4f, 0f), 0.16f) || Disc(p, new Vector2(0f, 0f), 0.13f) || Disc(p, new Vector2(-0.36f, 0f), 0.1f)
            || Segment(p, new Vector2(-0.72f, 0f), new Vector2(-0.5f, 0f), 0.05f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No glyph is painted for perk icon " + kind + "; add one to PerkIcons.Glyph."),
    };

    private static Vector4 BadgeColor(PerkIconKind kind) => kind switch
    {
        PerkIconKind.Fireball => new Vector4(0.91f, 0.36f, 0.12f, 1f),
        PerkIconKind.MeteorShower => new Vector4(0.62f, 0.28f, 0.16f, 1f),
        PerkIconKind.Lightning => new Vector4(0.95f, 0.72f, 0.1f, 1f),
        PerkIconKind.Blizzard => new Vector4(0.25f, 0.62f, 0.9f, 1f),
        PerkIconKind.Earthquake => new Vector4(0.48f, 0.38f, 0.26f, 1f),
        PerkIconKind.BlackHole => new Vector4(0.3f, 0.14f, 0.45f, 1f),
        PerkIconKind.MiniTornados => new Vector4(0.35f, 0.55f, 0.58f, 1f),
        PerkIconKind.Damage => new Vector4(0.82f, 0.16f, 0.2f, 1f),
        PerkIconKind.Cooldown => new Vector4(0.16f, 0.6f, 0.75f, 1f),
        PerkIconKind.Radius => new Vector4(0.22f, 0.66f, 0.34f, 1f),
        PerkIconKind.Speed => new Vector4(0.92f, 0.55f, 0.1f, 1f),
        PerkIconKind.Projectile => new Vector4(0.45f, 0.4f, 0.82f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No badge colour for perk icon " + kind + "; add one to PerkIcons.BadgeColor."),
    };

    private static readonly Vector2[] LightningBolt =
    {
        new(0.12f, 0.72f), new(-0.36f, 0.02f), new(-0.04f, 0.02f), new(-0.16f, -0.72f), new(0.38f, 0.1f), new(0.06f, 0.1f), new(0.3f, 0.72f),
    };

    private static readonly Vector2[] Crack =
    {
        new(-0.6f, 0.45f), new(-0.25f, 0.15f), new(-0.05f, 0.4f), new(0.2f, 0.05f), new(0.45f, 0.3f), new(0.62f, -0.1f),
    };

    private static readonly Vector2[] Burst = BuildBurst(8, 0.7f, 0.32f);

    private static Vector2[] BuildBurst(int points, float outer, float inner)
    {
        var vertices = new Vector2[points * 2];
        for (int i = 0; i < vertices.Length; i++)
        {
            // Vertices are half a point apart, starting at the top and going counterclockwise.
            // With 8 points the step is 22.5 degrees: vertex 0 is (0, 0.7), a tip, and vertex 1
            // lies at 112.5 degrees on the inner radius 0.32, a notch.
            float angle = MathF.PI * i / points + MathF.PI / 2f;
            float radius = i % 2 == 0 ? outer : inner;
            vertices[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return vertices;
    }

    private static bool Disc(Vector2 p, Vector2 centre, float radius) => Vector2.DistanceSquared(p, centre) <= radius * radius;

    private static bool Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) => MathF.Abs(Vector2.Distance(p, centre) - radius) <= halfWidth;

    private static bool Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        Vector2 ab = b - a;
        // Projects p onto the line and clamps to the ends, which gives the stroke round caps. The
        // ends must differ: a zero-length segment yields NaN here and draws nothing.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) <= halfWidth * halfWidth;
    }

    private static bool Polyline(Vector2 p, Vector2[] points, float halfWidth)
    {
        // Joints need no extra work, since the round caps of neighbouring segments overlap at the
        // shared point.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            if (Segment(p, points[i], points[i + 1], halfWidth))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a);
        float d2 = Cross(c - b, p - b);
        float d3 = Cross(a - c, p - c);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f;
        bool positive = d1 > 0f || d2 > 0f || d3 > 0f;
        // A point is outside only when it lies left of one edge and right of another, so the
        // corners may be given in either winding order and the border counts as inside.
        return !(negative && positive);
    }

    /// <summary>Even-odd rule, so concave outlines (the bolt, the burst) fill correctly.</summary>
    private static bool Polygon(Vector2 p, Vector2[] vertices)
    {
        bool inside = false;
        for (int i = 0, j = vertices.Length - 1; i < vertices.Length; j = i++)
        {
            Vector2 a = vertices[i];
            Vector2 b = vertices[j];
            // Counts edges crossed by a ray going right from p. The first test skips horizontal
            // edges, which the bolt has, and so also prevents division by zero. For the bolt at
            // (0, 0.5), the edges cross at x = -0.03 and 0.21; only the second is to the right, so
            // the point is inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>A meteor: a head with a tail trailing up and to the left.</summary>
    private static bool Streak(Vector2 p, Vector2 head, float radius)
        => Disc(p, head, radius) || Segment(p, head, head + new Vector2(-0.3f, 0.3f), radius * 0.45f);

    private static bool Snowflake(Vector2 p)
    {
        for (int i = 0; i < 3; i++)
        {
            // Three full-length arms at 90, 150 and 210 degrees pass through the centre and make
            // six spokes, each with a dot at three quarters of its length.
            float angle = MathF.PI * i / 3f + MathF.PI / 2f;
            var arm = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.62f;
            if (Segment(p, -arm, arm, 0.06f) || Disc(p, arm * 0.75f, 0.1f) || Disc(p, -arm * 0.75f, 0.1f))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A small tornado: stacked bands narrowing towards the ground.</summary>
    private static bool Funnel(Vector2 p, Vector2 baseCentre, float height)
    {
        for (int band = 0; band < 4; band++)
        {
            // For height 0.5 and centre y 0, the bands lie at -0.3, -0.09, 0.12 and 0.33 with
            // half-widths 0.06, 0.14, 0.22 and 0.3. A much smaller height would close the gaps, as
            // the stroke thickness of 0.11 does not scale.
            float y = baseCentre.Y - height * 0.6f + band * height * 0.42f;
            float halfWidth = 0.06f + band * height * 0.16f;
            float x = baseCentre.X + (band - 1.5f) * 0.04f;
            if (Segment(p, new Vector2(x - halfWidth, y), new Vector2(x + halfWidth, y), 0.055f))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Points right: both strokes meet at x + 0.16, so x is near the middle of the mark, not its
    /// tip.
    /// </summary>
    private static bool Chevron(Vector2 p, float x)
        => Segment(p, new Vector2(x - 0.2f, 0.38f), new Vector2(x + 0.16f, 0f), 0.09f) || Segment(p, new Vector2(x - 0.2f, -0.38f), new Vector2(x + 0.16f, 0f), 0.09f);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Clamping comes first so that the cast cannot overflow; adding 0.5 turns its truncation into
    /// rounding.
    /// </summary>
    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
