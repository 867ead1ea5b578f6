/*
 * Turns a picture name into a run of immediate raylib draw calls. Draw wraps the centre, half size
 * and tint in a Pen and hands it to the painter its switch picks; the painter lays down shapes in
 * unit coordinates, back to front, since later shapes cover earlier ones. Pen scales those
 * coordinates to pixels, mixes the colours and asks ArcCut how finely to cut round parts. No
 * picture is kept between calls, but the Appearance settings are read each time, so a changed
 * setting shows on the next draw. Painters that rotate push and pop the Rlgl matrix around the
 * turned part.
 */
using System.Numerics;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The game's pictures, drawn as vector shapes so they stay sharp at every size. Each is drawn in a square
/// of half-size <c>r</c> around <c>c</c> (window pixels, y down); u coordinates run −1 to 1 across it.
/// </summary>
public static partial class IconArt
{
    /// <summary>
    /// Holds the same names as the switch in Draw, and the two must change together: a name added
    /// only here passes Knows but makes Draw return false, and one added only to the switch draws
    /// while Knows denies it.
    /// </summary>
    public static readonly string[] Names =
    [
        "pause", "play", "shield", "magnet", "coin", "cart", "tilt", "touch", "share", "link", "star", "gem",
        "seahorse", "shell", "heart", "explosion", "bubble", "check", "keys", "mouse", "dangerleft", "dangerright",
    ];

    /// <summary>
    /// An exact, case-sensitive search, so "Pause" is unknown. Unlike Draw, its answer does not
    /// depend on the tint.
    /// </summary>
    public static bool Knows(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>
    /// Carries the placement and tint of one picture. It is passed by value, so a painter can build
    /// a second Pen for a nested picture, as Coin does, without disturbing its own.
    /// </summary>
    private struct Pen(Vector2 c, float r, Color tint)
    {
        /// <summary>
        /// Maps a point by scaling and then shifting: with c at (100, 100) and r = 20, (0.5, -1)
        /// lands on (110, 80). Lengths go through R instead, which must not add the centre.
        /// </summary>
        public Vector2 P(float x, float y) => new(c.X + x * r, c.Y + y * r);
        public float R(float v) => v * r;

        /// <summary>
        /// Multiplies each channel by the tint as integers, so a white opaque tint changes nothing
        /// and a tint alpha of 128 turns alpha 70 into 35. The products are ints, so they cannot
        /// overflow before the division brings them back into byte range.
        /// </summary>
        public Color Col(byte red, byte green, byte blue, byte alpha = 255) => Appearance.ColourBlind ? Mapped(red, green, blue, alpha) : new(
            (byte)(red * tint.R / 255), (byte)(green * tint.G / 255), (byte)(blue * tint.B / 255), (byte)(alpha * tint.A / 255));

        /// <summary>
        /// A colour the scene's tint does not shade, and its fade dims only a little: high-contrast danger stays
        /// black and yellow while it pulses.
        /// </summary>
        public readonly Color Fixed(byte red, byte green, byte blue) => new(red, green, blue, (byte)(200 + tint.A * 55 / 255));

        /// <summary>
        /// Remaps the picture's own colour first and applies the tint afterwards, so the tint
        /// itself is not remapped. Alpha skips the map. The map's channels need to lie in 0 to 1,
        /// because the products are cast to bytes without clamping.
        /// </summary>
        private readonly Color Mapped(byte red, byte green, byte blue, byte alpha)
        {
            var m = Appearance.Map(new Vellora.Host.Rendering.Color(red / 255f, green / 255f, blue / 255f));
            return new((byte)(m.R * tint.R), (byte)(m.G * tint.G), (byte)(m.B * tint.B), (byte)(alpha * tint.A / 255));
        }

        // round parts are cut as finely as their size on screen needs, up to the full cut they were drawn with
        public void Circle(float x, float y, float rad, Color col) =>
            Raylib.DrawCircleSector(P(x, y), R(rad), 0, 360, ArcCut.Segments(R(rad), 360, 36), col);
        /// <summary>
        /// Angles are in degrees and, with y down, grow clockwise from the right: 0 to 180 is the
        /// lower half. The outer radius sets the cut because its arc strays furthest; a full ring
        /// 20 pixels wide in radius gets 20 pieces. Abs lets the angles come in either order.
        /// </summary>
        public void Ring(float x, float y, float inner, float outer, float a0, float a1, Color col) =>
            Raylib.DrawRing(P(x, y), R(inner), R(outer), a0, a1, ArcCut.Segments(R(outer), MathF.Abs(a1 - a0), 48), col);
        /// <summary>
        /// Takes corners in unit coordinates and in either winding, which works only while culling
        /// is off.
        /// </summary>
        public void Tri(Vector2 a, Vector2 b, Vector2 d, Color col)
        {
            Raylib.DrawTriangle(P(a.X, a.Y), P(b.X, b.Y), P(d.X, d.Y), col);
        }
        /// <summary>
        /// Adds a disc at each end, so the stroke reaches half its thickness past both points and
        /// strokes sharing an end point join without a notch, as the two in Check do.
        /// </summary>
        public void Line(float x0, float y0, float x1, float y1, float thick, Color col)
        {
            Raylib.DrawLineEx(P(x0, y0), P(x1, y1), R(thick), col);
            Circle(x0, y0, thick / 2, col);
            Circle(x1, y1, thick / 2, col);
        }
        /// <summary>
        /// x and y are the top left corner, not the centre, and round is a share from 0 to 1 rather
        /// than a radius. A bar 0.36 wide with round 0.6 gets corners of 0.36 * 0.6 / 2 = 0.108.
        /// </summary>
        public void RoundRect(float x, float y, float w, float h, float round, Color col) =>
            Raylib.DrawRectangleRounded(new Rectangle(P(x, y), R(w), R(h)), round, CornerSegments(w, h, round, 0), col);
        /// <summary>
        /// The border grows outwards from the rectangle, so its thickness is added to the corner
        /// radius before the cut is chosen. In Link that is 0.28 + 0.15 = 0.43.
        /// </summary>
        public void RoundRectLines(float x, float y, float w, float h, float round, float thick, Color col) =>
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(P(x, y), R(w), R(h)), round, CornerSegments(w, h, round, thick), R(thick), col);

        // the library rounds each corner by half the shorter side times the roundness
        private int CornerSegments(float w, float h, float round, float thick) =>
            ArcCut.Segments(R(MathF.Min(w, h) * Math.Clamp(round, 0, 1) / 2 + thick), 90, 12);

        /// <summary>A convex (or star-shaped around its first point) polygon as a fan.</summary>
        public void Fan(ReadOnlySpan<Vector2> pts, Color col)
        {
            // Each triangle shares the first point, so n points give n - 2 triangles and fewer
            // than three draw nothing. The last point is not joined back to the second: a shape
            // fanned from a hub inside it must repeat its first rim point, while a convex outline
            // starting at a corner needs no repeat.
            for (int i = 1; i + 1 < pts.Length; i++) Tri(pts[0], pts[i], pts[i + 1], col);
        }
    }

    /// <summary>Draws a picture by name; false when the name is not one of the game's pictures.</summary>
    public static bool Draw(string name, Vector2 centre, float halfSize, Color tint)
    {
        // Skips the work for an invisible picture before the name is looked at, so even an unknown
        // name returns true here. Use Knows to test a name.
        if (tint.A == 0) return true;
        var p = new Pen(centre, halfSize, tint);
        // pictures are drawn both windings; the 2D pass has culling off
        switch (name)
        {
            case "pause": Pause(p); return true;
            case "play": Play(p); return true;
            case "shield": Shield(p); return true;
            case "magnet": Magnet(p); return true;
            case "coin": Coin(p); return true;
            case "cart": Cart(p); return true;
            case "tilt": Tilt(p); return true;
            case "touch": Touch(p); return true;
            case "share": Share(p); return true;
            case "link": Link(p); return true;
            // The colours are arguments because Coin draws the same star in its own golds.
            case "star": Star(p, p.Col(255, 214, 64), p.Col(255, 240, 150)); return true;
            case "gem": Gem(p); return true;
            case "seahorse": Seahorse(p); return true;
            case "shell": Shell(p); return true;
            case "heart": Heart(p); return true;
            case "explosion": Explosion(p); return true;
            case "bubble": Bubble(p); return true;
            case "check": Check(p); return true;
            case "keys": Keys(p); return true;
            case "mouse": MouseHalves(p); return true;
            // The sign mirrors the badge: -1 points it left, 1 points it right.
            case "dangerleft": Danger(p, -1); return true;
            case "dangerright": Danger(p, 1); return true;
            default: return false;
        }
    }

    private static void Pause(Pen p)
    {
        var white = p.Col(255, 255, 255);
        var shade = p.Col(0, 40, 80, 70);
        // The shade bars go first, 0.04 to the right and 0.06 below the white ones, so only a thin
        // shadow shows past them.
        p.RoundRect(-0.52f, -0.66f, 0.36f, 1.40f, 0.6f, shade);
        p.RoundRect(0.20f, -0.66f, 0.36f, 1.40f, 0.6f, shade);
        p.RoundRect(-0.56f, -0.72f, 0.36f, 1.40f, 0.6f, white);
        p.RoundRect(0.16f, -0.72f, 0.36f, 1.40f, 0.6f, white);
    }

    private static void Play(Pen p)
    {
        var white = p.Col(255, 255, 255);
        Span<Vector2> t = [new(-0.42f, -0.72f), new(-0.42f, 0.72f), new(0.72f, 0f)];
        p.Fan(t, white);
        // soften the corners
        p.Circle(-0.38f, -0.64f, 0.08f, white);
        p.Circle(-0.38f, 0.64f, 0.08f, white);
        // The disc reaches 0.64 + 0.08 = 0.72, exactly the triangle's tip, so it blunts the corner
        // without lengthening the arrow.
        p.Circle(0.64f, 0f, 0.08f, white);
    }

    /// <summary>
    /// Fans a shield outline from a hub inside it. s scales the shape and dy then moves it down, so
    /// the same outline serves as shadow, rim and face.
    /// </summary>
    private static void ShieldShape(Pen p, float s, float dy, Color col)
    {
        // Room for exactly 26 points: the hub, 5 along the top, 9 down the right flank, the bottom
        // point, 9 up the left flank and the closing repeat. Changing a loop count means changing
        // this size.
        Span<Vector2> pts = stackalloc Vector2[26];
        pts[0] = new Vector2(0, 0.05f * s + dy);
        int n = 1;
        // top edge: a gentle dip in the middle
        pts[n++] = new Vector2(-0.78f * s, -0.62f * s + dy);
        pts[n++] = new Vector2(-0.40f * s, -0.70f * s + dy);
        // With y down, -0.86 is above its neighbours at -0.70, so the middle is the highest part
        // of the edge.
        pts[n++] = new Vector2(0f, -0.86f * s + dy);
        pts[n++] = new Vector2(0.40f * s, -0.70f * s + dy);
        pts[n++] = new Vector2(0.78f * s, -0.62f * s + dy);
        // right flank curving down to the point
        for (int i = 1; i <= 9; i++)
        {
            // t = 0 and t = 1 are left out because the shoulder and the bottom point are added
            // separately. At t = 0.5 and s = 1 the flank is at x = 0.78 * 0.75 = 0.585, y = 0.17.
            float t = i / 10f;
            float x = 0.78f * s * (1 - t * t);
            float y = (-0.62f + 1.58f * t) * s + dy;
            pts[n++] = new Vector2(x, y);
        }
        pts[n++] = new Vector2(0, 0.96f * s + dy);
        // Runs backwards, from the bottom up, so the points keep going round the outline in one
        // direction; counting upwards would make the fan cross itself.
        for (int i = 9; i >= 1; i--)
        {
            float t = i / 10f;
            pts[n++] = new Vector2(-0.78f * s * (1 - t * t), (-0.62f + 1.58f * t) * s + dy);
        }
        // Repeats the first rim point, without which the wedge between the left flank and the left
        // shoulder would stay empty.
        pts[n++] = pts[1];
        p.Fan(pts[..n], col);
    }

    private static void Shield(Pen p)
    {
        ShieldShape(p, 1f, 0.04f, p.Col(0, 30, 60, 80));
        ShieldShape(p, 1f, 0f, p.Col(40, 120, 220));
        // The smaller copy leaves the darker blue showing around it as a rim.
        ShieldShape(p, 0.78f, 0.02f, p.Col(90, 180, 255));
        // a cross of light
        p.RoundRect(-0.07f, -0.55f, 0.14f, 1.1f, 0.8f, p.Col(230, 245, 255));
        p.RoundRect(-0.45f, -0.20f, 0.9f, 0.14f, 0.8f, p.Col(230, 245, 255));
        p.Circle(-0.36f, -0.46f, 0.09f, p.Col(255, 255, 255, 200));
    }

    private static void Magnet(Pen p)
    {
        var red = p.Col(226, 54, 60);
        var dark = p.Col(150, 28, 40);
        var steel = p.Col(220, 228, 236);
        // horseshoe opening upwards: a half ring and two legs
        p.Ring(0, 0.1f, 0.30f, 0.72f, 0, 180, dark);
        // Sits 0.04 higher than the dark ring and is slightly narrower, so the dark one shows as a
        // lower edge.
        p.Ring(0, 0.06f, 0.30f, 0.70f, 0, 180, red);
        // The leg spans x from -0.70 to -0.30, matching the ring's outer and inner radii, and runs
        // down past the ring's centre line so no seam shows.
        p.RoundRect(-0.70f, -0.60f, 0.40f, 0.70f, 0.1f, red);
        p.RoundRect(0.30f, -0.60f, 0.40f, 0.70f, 0.1f, red);
        p.RoundRect(-0.70f, -0.82f, 0.40f, 0.28f, 0.2f, steel);
        p.RoundRect(0.30f, -0.82f, 0.40f, 0.28f, 0.2f, steel);
        p.Line(-0.56f, -0.3f, -0.56f, 0.05f, 0.07f, p.Col(255, 150, 150, 160));
    }

    private static void Coin(Pen p)
    {
        p.Circle(0.04f, 0.06f, 0.86f, p.Col(120, 70, 0, 90));
        p.Circle(0, 0, 0.86f, p.Col(222, 150, 20));
        p.Circle(0, 0, 0.74f, p.Col(255, 196, 40));
        p.Ring(0, 0, 0.56f, 0.62f, 0, 360, p.Col(222, 150, 20));
        // an embossed star in the middle
        Star(new Pen(p.P(0, 0), p.R(0.42f), Tint(p)), p.Col(240, 165, 25), p.Col(255, 215, 90));
        // From 200 to 250 degrees is the upper left, so this is a glint on the rim.
        p.Ring(0, 0, 0.76f, 0.86f, 200, 250, p.Col(255, 240, 180, 200));
    }

    /// <summary>
    /// Recovers the pen's tint by tinting white, which gives Coin's nested star the same shading
    /// and fade. In colour-blind mode white passes through the map first, so the result is the tint
    /// times the mapped white.
    /// </summary>
    private static Color Tint(Pen p) => p.Col(255, 255, 255, 255);

    private static void Star(Pen p, Color body, Color light)
    {
        // One hub and 11 rim points: i = 10 is a full turn from i = 0 and closes the star.
        Span<Vector2> pts = stackalloc Vector2[12];
        pts[0] = Vector2.Zero;
        for (int i = 0; i <= 10; i++)
        {
            // Starts straight up and steps 36 degrees, so even points are tips at 0.95 and odd
            // ones are notches at 0.42.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? 0.95f : 0.42f;
            pts[i + 1] = new Vector2(MathF.Cos(a) * rad, MathF.Sin(a) * rad + 0.06f);
        }
        p.Fan(pts, body);
        // Shrinks the points in place for the light inner star, so the body has to be drawn before
        // this.
        for (int i = 0; i < 12; i++) pts[i] *= 0.55f;
        p.Fan(pts, light);
    }

    private static void Cart(Pen p)
    {
        var white = p.Col(255, 255, 255);
        var soft = p.Col(255, 255, 255, 110);
        // handle, basket, wheels
        p.Line(-0.92f, -0.62f, -0.64f, -0.62f, 0.12f, white);
        p.Line(-0.64f, -0.62f, -0.40f, 0.30f, 0.12f, white);
        Span<Vector2> basket = [new(-0.56f, -0.36f), new(0.82f, -0.36f), new(0.66f, 0.18f), new(-0.42f, 0.18f)];
        p.Fan(basket, white);
        p.Line(-0.40f, 0.30f, 0.62f, 0.30f, 0.12f, white);
        p.Line(-0.22f, -0.28f, -0.14f, 0.10f, 0.06f, soft);
        p.Line(0.12f, -0.28f, 0.12f, 0.10f, 0.06f, soft);
        p.Line(0.44f, -0.28f, 0.38f, 0.10f, 0.06f, soft);
        p.Circle(-0.26f, 0.56f, 0.14f, white);
        p.Circle(0.50f, 0.56f, 0.14f, white);
    }

    private static void Tilt(Pen p)
    {
        var white = p.Col(255, 255, 255);
        Rlgl.PushMatrix();
        var c = p.P(0, 0);
        // Moves the centre to the origin, turns, and moves it back. Without the two shifts the
        // phone would swing around the window's corner.
        Rlgl.Translatef(c.X, c.Y, 0);
        Rlgl.Rotatef(-18, 0, 0, 1);
        Rlgl.Translatef(-c.X, -c.Y, 0);
        p.RoundRectLines(-0.34f, -0.66f, 0.68f, 1.32f, 0.28f, 0.10f, white);
        p.RoundRect(-0.10f, 0.46f, 0.20f, 0.07f, 1f, white);
        // Ends the turn before the arrows, which stay level. Each push needs its pop, or
        // everything drawn later would be tilted too.
        Rlgl.PopMatrix();
        // arrows on both sides: the phone rocks left and right
        p.Ring(0, 0.05f, 0.80f, 0.90f, 200, 250, white);
        // Mirrors the left arc: 180 - 250 = -70 and 180 - 200 = -20.
        p.Ring(0, 0.05f, 0.80f, 0.90f, -70, -20, white);
        Span<Vector2> l = [new(-0.96f, -0.18f), new(-0.66f, -0.34f), new(-0.74f, -0.04f)];
        p.Fan(l, white);
        Span<Vector2> r = [new(0.96f, -0.18f), new(0.66f, -0.34f), new(0.74f, -0.04f)];
        p.Fan(r, white);
    }

    private static void Touch(Pen p)
    {
        var white = p.Col(255, 255, 255);
        var ripple = p.Col(255, 255, 255, 120);
        p.Ring(-0.10f, -0.62f, 0.24f, 0.30f, 0, 360, ripple);
        p.Ring(-0.10f, -0.62f, 0.40f, 0.45f, 200, 340, p.Col(255, 255, 255, 70));
        // index finger up, then the palm with folded fingers and the thumb
        p.RoundRect(-0.22f, -0.66f, 0.26f, 0.90f, 1f, white);
        p.RoundRect(-0.22f, -0.05f, 0.72f, 0.80f, 0.45f, white);
        p.RoundRect(0.06f, -0.12f, 0.22f, 0.40f, 1f, white);
        p.RoundRect(0.28f, -0.04f, 0.22f, 0.36f, 1f, white);
        p.Line(-0.20f, 0.18f, -0.46f, -0.06f, 0.22f, white);
        p.RoundRect(-0.16f, 0.70f, 0.60f, 0.16f, 0.5f, white);
    }

    private static void Share(Pen p)
    {
        var white = p.Col(255, 255, 255);
        p.Line(-0.50f, 0f, 0.48f, -0.52f, 0.11f, white);
        p.Line(-0.50f, 0f, 0.48f, 0.52f, 0.11f, white);
        // The discs share the strokes' end points and come last, covering the joins.
        p.Circle(-0.50f, 0f, 0.24f, white);
        p.Circle(0.48f, -0.52f, 0.24f, white);
        p.Circle(0.48f, 0.52f, 0.24f, white);
    }

    private static void Link(Pen p)
    {
        var white = p.Col(255, 255, 255);
        var c = p.P(0, 0);
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.X, c.Y, 0);
        Rlgl.Rotatef(-45, 0, 0, 1);
        Rlgl.Translatef(-c.X, -c.Y, 0);
        // Full roundness makes each link a capsule. The two span -0.92 to 0.14 and -0.14 to 0.92,
        // so they overlap in the middle and stay balanced around the turning point.
        p.RoundRectLines(-0.92f, -0.28f, 1.06f, 0.56f, 1f, 0.15f, white);
        p.RoundRectLines(-0.14f, -0.28f, 1.06f, 0.56f, 1f, 0.15f, white);
        Rlgl.PopMatrix();
    }

    private static void Gem(Pen p)
    {
        Span<Vector2> crown = [new(-0.80f, -0.28f), new(-0.44f, -0.70f), new(0.44f, -0.70f), new(0.80f, -0.28f)];
        Span<Vector2> pav = [new(-0.80f, -0.28f), new(0.80f, -0.28f), new(0, 0.86f)];
        // The base shapes go first, and the facets then cover only parts of them: the middle of
        // the crown and the left of the lower half keep these colours. All share the line y =
        // -0.28, so moving it means editing every list.
        p.Fan(crown, p.Col(120, 240, 230));
        p.Fan(pav, p.Col(30, 170, 190));
        // facets
        Span<Vector2> f1 = [new(-0.44f, -0.70f), new(-0.14f, -0.28f), new(-0.80f, -0.28f)];
        Span<Vector2> f2 = [new(0.44f, -0.70f), new(0.80f, -0.28f), new(0.14f, -0.28f)];
        Span<Vector2> f3 = [new(-0.14f, -0.28f), new(0.14f, -0.28f), new(0, 0.86f)];
        Span<Vector2> f4 = [new(0.14f, -0.28f), new(0.80f, -0.28f), new(0, 0.86f)];
        p.Fan(f1, p.Col(180, 255, 248));
        p.Fan(f2, p.Col(70, 210, 215));
        p.Fan(f3, p.Col(70, 210, 220));
        p.Fan(f4, p.Col(20, 130, 160));
        p.Circle(-0.40f, -0.50f, 0.07f, p.Col(255, 255, 255, 220));
    }

    private static void Seahorse(Pen p)
    {
        var body = p.Col(255, 150, 60);
        var belly = p.Col(255, 200, 110);
        var fin = p.Col(255, 120, 80);
        // dorsal fin behind the back
        Span<Vector2> dorsal = [new(0.30f, 0.02f), new(0.56f, -0.16f), new(0.62f, 0.12f), new(0.46f, 0.30f)];
        p.Fan(dorsal, fin);
        // the body: a chain of discs along an S from the head down to the curled tail
        const int steps = 34;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            Vector2 at;
            float rad;
            // The first 62% of the chain is neck and belly, the rest tail; each part rescales t to
            // its own u from 0 to 1. The neck ends near (0.07, 0.60) with radius 0.16 and the tail
            // starts at (-0.02, 0.58) with radius 0.14, close enough for the discs to overlap.
            if (t < 0.62f)
            {
                float u = t / 0.62f; // neck to the bottom of the belly
                at = new Vector2(0.05f + 0.22f * MathF.Sin(u * MathF.PI * 0.9f) - 0.05f * u, -0.45f + 1.05f * u);
                rad = 0.16f + 0.12f * MathF.Sin(u * MathF.PI);
            }
            else
            {
                float u = (t - 0.62f) / 0.38f; // the tail curls forward
                // Three quarters of a turn, while the curl tightens from 0.30 to 0.165 and the
                // discs thin from 0.14 to 0.068.
                float a = u * MathF.PI * 1.5f;
                float curl = 0.30f * (1 - 0.45f * u);
                at = new Vector2(-0.02f - curl * MathF.Sin(a), 0.60f + curl * (1 - MathF.Cos(a)) * 0.7f - 0.02f);
                rad = 0.12f * (1 - 0.6f * u) + 0.02f;
            }
            p.Circle(at.X, at.Y, rad, body);
        }
        // belly plates
        for (int i = 0; i < 5; i++) p.Circle(-0.06f + 0.02f * i, -0.10f + 0.14f * i, 0.07f, belly);
        // head, crown and snout
        p.Circle(0.02f, -0.58f, 0.22f, body);
        p.Line(-0.10f, -0.54f, -0.52f, -0.42f, 0.14f, body);
        p.Circle(-0.56f, -0.41f, 0.07f, body);
        Span<Vector2> crown = [new(0.02f, -0.76f), new(0.10f, -0.92f), new(0.16f, -0.74f)];
        p.Fan(crown, fin);
        p.Circle(-0.02f, -0.62f, 0.07f, p.Col(255, 255, 255));
        // The pupil sits 0.02 left of the white, towards the snout.
        p.Circle(-0.04f, -0.62f, 0.04f, p.Col(40, 30, 50));
    }

    private static void Shell(Pen p)
    {
        var light = p.Col(255, 196, 200);
        var dark = p.Col(236, 130, 150);
        // a scallop: ribs fanning out from the hinge
        var hinge = new Vector2(0, 0.62f);
        const int ribs = 7;
        // The hinge plus 7 rim points, refilled for each rib. It is allocated outside the loop
        // because stack space is only given back when the method returns.
        Span<Vector2> wedge = stackalloc Vector2[8];
        for (int i = 0; i < ribs; i++)
        {
            // The ribs span 194.4 to 345.6 degrees, the upper side with y down, at 21.6 degrees
            // each.
            float a0 = MathF.PI * (1.08f + 0.84f * i / ribs);
            float a1 = MathF.PI * (1.08f + 0.84f * (i + 1) / ribs);
            var col = i % 2 == 0 ? light : dark;
            wedge[0] = hinge;
            for (int k = 0; k <= 6; k++)
            {
                float a = a0 + (a1 - a0) * k / 6f;
                // The radius swells from 1.30 at a rib's edges to 1.35 in its middle, which gives
                // the shell its scalloped rim.
                float bulge = 1.30f + 0.05f * MathF.Sin(k / 6f * MathF.PI);
                wedge[k + 1] = hinge + new Vector2(MathF.Cos(a), MathF.Sin(a)) * bulge;
            }
            p.Fan(wedge, col);
        }
        // the hinge ears
        Span<Vector2> ears = [new(-0.34f, 0.50f), new(0.34f, 0.50f), new(0.22f, 0.80f), new(-0.22f, 0.80f)];
        p.Fan(ears, dark);
    }

    private static void Heart(Pen p)
    {
        var red = p.Col(240, 70, 100);
        p.Circle(-0.36f, -0.26f, 0.42f, red);
        p.Circle(0.36f, -0.26f, 0.42f, red);
        // The top corners at 0.76 sit just inside the lobes' outer reach of 0.36 + 0.42 = 0.78, so
        // the sides run on from the curves.
        Span<Vector2> tip = [new(-0.76f, -0.12f), new(0.76f, -0.12f), new(0, 0.80f)];
        p.Fan(tip, red);
        Span<Vector2> fill = [new(-0.40f, -0.40f), new(0.40f, -0.40f), new(0.40f, 0.10f), new(-0.40f, 0.10f)];
        p.Fan(fill, red);
        p.Circle(-0.44f, -0.36f, 0.12f, p.Col(255, 180, 195));
    }

    private static void Explosion(Pen p)
    {
        Burst(p, 1.0f, 0.55f, 12, 0f, p.Col(230, 70, 30));
        // Twelve spikes are 30 degrees apart, and a phase of 0.26 radians is about 15, so these
        // spikes fall between those of the red burst behind.
        Burst(p, 0.78f, 0.42f, 12, 0.26f, p.Col(255, 150, 30));
        Burst(p, 0.52f, 0.28f, 10, 0.1f, p.Col(255, 230, 90));
        p.Circle(0, 0, 0.18f, p.Col(255, 255, 220));
    }

    private static void Burst(Pen p, float outer, float inner, int points, float phase, Color col)
    {
        // Hub, two points per spike and one closing repeat: 12 spikes need 26. The space is on the
        // stack, so points should stay small.
        Span<Vector2> pts = stackalloc Vector2[points * 2 + 2];
        pts[0] = Vector2.Zero;
        for (int i = 0; i <= points * 2; i++)
        {
            float a = phase + i * MathF.PI / points;
            float rad = i % 2 == 0 ? outer : inner;
            pts[i + 1] = new Vector2(MathF.Cos(a) * rad, MathF.Sin(a) * rad);
        }
        p.Fan(pts, col);
    }

    private static void Check(Pen p)
    {
        var white = p.Col(255, 255, 255);
        p.Line(-0.62f, 0.02f, -0.18f, 0.48f, 0.24f, white);
        p.Line(-0.18f, 0.48f, 0.66f, -0.46f, 0.24f, white);
    }

    private static void Bubble(Pen p)
    {
        p.Circle(0, 0, 0.86f, p.Col(150, 220, 255, 70));
        p.Ring(0, 0, 0.78f, 0.88f, 0, 360, p.Col(200, 240, 255, 220));
        // A partial ring at the upper left, inside the rim, reads as a reflection.
        p.Ring(0, 0, 0.52f, 0.64f, 200, 260, p.Col(255, 255, 255, 230));
        p.Circle(-0.36f, -0.44f, 0.10f, p.Col(255, 255, 255, 240));
        p.Circle(0.42f, 0.40f, 0.06f, p.Col(255, 255, 255, 120));
    }

    /// <summary>Something dangerous is about to come in from this side: a warm badge with "!" and a point to the edge.</summary>
    private static void Danger(Pen p, float side)
    {
        // In both styles side multiplies the x positions, so the badge mirrors, and the disc sits
        // 0.08 away from the edge it points to.
        if (Appearance.HighContrastDanger)
        {
            // black and hazard yellow, the arrow and the mark drawn bold: read by shape and contrast, not hue
            var black = p.Fixed(0, 0, 0);
            // Fixed keeps these colours clear of the tint and the colour-blind map. Its alpha
            // starts at 200, so a tint alpha of 128 still gives 227; only a tint alpha of 0,
            // stopped in Draw, hides the badge.
            var yellow = p.Fixed(255, 219, 0);
            // The larger black triangle goes under the yellow one to leave an outline, and its tip
            // reaches 1.04, slightly outside the picture's square.
            p.Tri(new Vector2(side * 1.04f, 0), new Vector2(side * 0.36f, -0.62f), new Vector2(side * 0.36f, 0.62f), black);
            p.Tri(new Vector2(side * 0.92f, 0), new Vector2(side * 0.44f, -0.46f), new Vector2(side * 0.44f, 0.46f), yellow);
            p.Circle(-side * 0.08f, 0, 0.68f, black);
            p.Circle(-side * 0.08f, 0, 0.56f, yellow);
            p.Line(-side * 0.08f, -0.34f, -side * 0.08f, 0.1f, 0.22f, black);
            p.Circle(-side * 0.08f, 0.33f, 0.12f, black);
            return;
        }
        var warm = p.Col(255, 92, 70);
        var edge = p.Col(255, 214, 120);
        p.Tri(new Vector2(side * 0.98f, 0), new Vector2(side * 0.42f, -0.5f), new Vector2(side * 0.42f, 0.5f), edge);
        // Translucent and wider than the warm disc, it darkens the arrow's base and leaves a dark
        // ring around the badge.
        p.Circle(-side * 0.08f, 0, 0.62f, p.Col(120, 20, 20, 120));
        p.Circle(-side * 0.08f, 0, 0.56f, warm);
        var white = p.Col(255, 255, 255);
        p.Line(-side * 0.08f, -0.32f, -side * 0.08f, 0.1f, 0.17f, white);
        // The bar's round cap ends at 0.1 + 0.085 = 0.185 and the dot starts at 0.235, which keeps
        // a gap in the "!".
        p.Circle(-side * 0.08f, 0.33f, 0.095f, white);
    }
}
