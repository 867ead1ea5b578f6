/*
 * Builds the pickup meshes from code and keeps each one for reuse. De looks a name up in Hechas
 * and, the first time, runs the matching builder, which feeds triangles to its own Constructor and
 * ends with Hecho to get the Mesh. Later calls return that same Mesh object, so changing it
 * changes every pickup that uses the shape. The front of a shape faces negative z, and Tri settles
 * the winding, so builders may pass corners in either order.
 */
using System.Numerics;
using Vellora.Host.Rendering;

namespace Vellora.Game;

internal static class Formas
{
    private static readonly Dictionary<string, Mesh> Hechas = new(StringComparer.Ordinal);

    /// <summary>
    /// Must list the same names as the switch in De: a name missing here is reported as a scene
    /// fault, and one missing there throws.
    /// </summary>
    public static bool Existe(string forma) => forma is "caballito" or "concha" or "estrella" or "gema";

    public static Mesh De(string forma)
    {
        // The lock is held while building too, so two threads asking for a new shape get one mesh.
        // An unknown name throws before anything is stored.
        lock (Hechas)
        {
            if (Hechas.TryGetValue(forma, out var m)) return m;
            m = forma switch
            {
                "caballito" => Caballito(),
                "concha" => Concha(),
                "estrella" => Estrella(),
                "gema" => Gema(),
                _ => throw new ArgumentException($"no pickup shape named \"{forma}\" (caballito, concha, estrella, gema)"),
            };
            Hechas[forma] = m;
            return m;
        }
    }

    private static readonly Vector3 HaciaCamara = -Vector3.UnitZ;

    /// <summary>Triangles with their own corners (flat facets), each turned to face the given way.</summary>
    private sealed class Constructor
    {
        private readonly List<Vector3> v = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 haciaFuera)
        {
            // The cross product is the facet's normal; if it points against haciaFuera, swapping
            // two corners reverses it. Corners (0,0,0), (1,0,0), (0,1,0) give +z, so facing the
            // camera (-z) the dot product is -1 and b and c are swapped.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), haciaFuera) < 0) (b, c) = (c, b);
            v.Add(a);
            v.Add(b);
            v.Add(c);
        }

        /// <summary>A lens: a rim in the z = 0 plane with a raised centre in front and behind.</summary>
        public void Lente(Vector3 centro, IReadOnlyList<Vector3> borde, float alto, float altoAtras)
        {
            var delante = centro + HaciaCamara * alto;
            var detras = centro - HaciaCamara * altoAtras;
            for (int i = 0; i < borde.Count; i++)
            {
                var a = borde[i];
                // The last rim point joins the first, so the rim must not repeat its starting
                // point. Each rim point yields one front and one back triangle.
                var b = borde[(i + 1) % borde.Count];
                Tri(delante, a, b, HaciaCamara);
                Tri(detras, a, b, -HaciaCamara);
            }
        }

        public void Disco(Vector2 c, float r, float alto, int lados = 12)
        {
            var borde = new Vector3[lados];
            for (int i = 0; i < lados; i++)
            {
                float a = MathF.Tau * i / lados;
                borde[i] = new Vector3(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a), 0);
            }
            Lente(new Vector3(c, 0), borde, alto, alto * 0.5f);
        }

        public Mesh Hecho(string nombre)
        {
            // No corner is shared between triangles, so the indices simply count up, three per
            // facet; sharing them would lose the flat shading.
            var tris = new int[v.Count];
            for (int i = 0; i < tris.Length; i++) tris[i] = i;
            return new Mesh(v.ToArray(), tris, name: nombre);
        }
    }

    private static Mesh Estrella()
    {
        var k = new Constructor();
        var borde = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at a quarter turn so that the first tip points straight up, at (0, 0.55).
            // Points follow every 36 degrees, even ones being tips and odd ones the notches
            // between arms.
            float a = MathF.PI / 2 + MathF.Tau * i / 10;
            float r = i % 2 == 0 ? 0.55f : 0.23f;
            borde[i] = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0);
        }
        k.Lente(Vector3.Zero, borde, 0.16f, 0.06f);
        return k.Hecho("estrella");
    }

    private static Mesh Concha()
    {
        var k = new Constructor();
        // a scallop: ribs fanning out from the hinge, with a wavy rim
        var bisagra = new Vector3(0, -0.38f, 0);
        const int costillas = 9;
        var borde = new List<Vector3>();
        for (int i = 0; i <= costillas * 2; i++)
        {
            // Runs from 0.12π to 0.88π, evenly about the vertical: i = 9 of 18 gives 0.5π,
            // straight up.
            float a = MathF.PI * (0.12f + 0.76f * i / (costillas * 2));
            float r = i % 2 == 0 ? 0.7f : 0.76f;
            // Odd points lie further out and 0.09 nearer the camera, which makes the ribs.
            borde.Add(bisagra + new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), i % 2 == 0 ? 0 : -0.09f));
        }
        // Stops one short of the end instead of wrapping as Lente does, because the fan is open at
        // the hinge: 19 points make 18 segments.
        for (int i = 0; i + 1 < borde.Count; i++)
        {
            k.Tri(bisagra + HaciaCamara * 0.04f, borde[i], borde[i + 1], HaciaCamara);
            k.Tri(bisagra - HaciaCamara * 0.03f, borde[i], borde[i + 1], -HaciaCamara);
        }
        // the two little wings at the hinge
        k.Lente(bisagra, [bisagra + new Vector3(-0.2f, -0.04f, 0), bisagra + new Vector3(-0.14f, 0.12f, 0), bisagra + new Vector3(0.14f, 0.12f, 0), bisagra + new Vector3(0.2f, -0.04f, 0)], 0.05f, 0.03f);
        return k.Hecho("concha");
    }

    private static Mesh Caballito()
    {
        var k = new Constructor();
        // beads along the spine, snout to the right, tail curled under
        (float x, float y, float r)[] cuentas =
        [
            (0.37f, 0.47f, 0.045f), (0.30f, 0.46f, 0.05f), (0.21f, 0.45f, 0.06f),
            (0.05f, 0.43f, 0.16f), (-0.02f, 0.28f, 0.13f),
            (0.00f, 0.12f, 0.17f), (0.04f, -0.04f, 0.18f), (0.02f, -0.18f, 0.15f),
            (-0.04f, -0.30f, 0.11f), (-0.06f, -0.40f, 0.085f), (-0.02f, -0.48f, 0.065f),
            (0.06f, -0.52f, 0.05f), (0.12f, -0.48f, 0.04f), (0.12f, -0.42f, 0.035f), (0.07f, -0.40f, 0.03f),
            (-0.17f, 0.06f, 0.07f), (-0.02f, 0.55f, 0.05f),
        ];
        // Height follows radius, so thick beads stand out further: r = 0.18 rises 0.126 in front
        // and half that behind. The beads overlap as separate lenses and are not merged; 17 of
        // them at 12 sides make 408 triangles.
        foreach (var (x, y, r) in cuentas) k.Disco(new Vector2(x, y), r, r * 0.7f);
        return k.Hecho("caballito");
    }

    private static Mesh Gema()
    {
        var k = new Constructor();
        var arriba = new Vector3(0, 0.42f, 0);
        var abajo = new Vector3(0, -0.45f, 0);
        const int lados = 6;
        var ecuador = new Vector3[lados];
        for (int i = 0; i < lados; i++)
        {
            float a = MathF.Tau * i / lados;
            // This ring lies flat in x and z, unlike the other rims, so the gem is a solid with
            // six facets above and six below.
            ecuador[i] = new Vector3(0.32f * MathF.Cos(a), 0.12f, 0.32f * MathF.Sin(a));
        }
        var centro = new Vector3(0, 0.05f, 0);
        for (int i = 0; i < lados; i++)
        {
            var a = ecuador[i];
            var b = ecuador[(i + 1) % lados];
            // No single direction suits facets all round a solid, so each is turned away from an
            // inner point. An upper facet's middle is at y = 0.22, which is 0.17 above centro; a
            // lower one's is at -0.07, which is 0.12 below it.
            k.Tri(arriba, a, b, (arriba + a + b) / 3 - centro);
            k.Tri(abajo, a, b, (abajo + a + b) / 3 - centro);
        }
        return k.Hecho("gema");
    }
}
