using System.Numerics;
using Vellora.Host;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// Warns of an enemy about to swim into view: a badge at the screen's edge on the side it comes from, at the
/// height it will cross, shown from a few seconds before it appears and pulsing faster as it nears. An
/// enemy already in view, moving away, or passing above or below the screen is not announced.
/// </summary>
public sealed class AvisoNarval : Component
{
    public Icon avisoIzquierda = null!;
    public Icon avisoDerecha = null!;
    /// <summary>How long before it comes into view an enemy is announced, in seconds.</summary>
    public float segundosAviso = 2.5f;
    /// <summary>Half the enemy's length: it is in view once its nose crosses the edge.</summary>
    public float medioLargo = 1.6f;

    static readonly Vector2 Lienzo = new(ReferenceCanvas.Width, ReferenceCanvas.Height);
    const float AltoAviso = 150f, AnchoAviso = 150f, Margen = 14f;
    // lowest edge of the HUD on each side: the magnet's count on the left, the pause button on the right
    const float BajoHudIzquierda = 520f, BajoHudDerecha = 204f;

    SceneObject[] enemigos = [];
    // asked of every enemy every frame: found once (again while missing), and the tangent only when the field of view changes
    MovimientoEnemigo?[] movimientos = [];
    float fovDeLaTangente = float.NaN, tangente;
    Camera camara = null!;

    public override void OnStart()
    {
        camara = Scene.MainCamera!;
        enemigos = Scene.FindAllWithTag("Enemigo");
        movimientos = new MovimientoEnemigo?[enemigos.Length];
        avisoIzquierda.SceneObject.SetActive(false);
        avisoDerecha.SceneObject.SetActive(false);
    }

    public override void OnFrameTick()
    {
        float izquierda = float.MaxValue, derecha = float.MaxValue;
        float yIzquierda = 0, yDerecha = 0;
        if (!Menu.finPartida)
            for (int i = 0; i < enemigos.Length; i++)
            {
                var e = enemigos[i];
                if (!e.ActiveInHierarchy || (movimientos[i] ??= e.GetComponent<MovimientoEnemigo>()) is not { } mov || mov.velocidad <= 0) continue;
                if (SegundosHastaEntrar(e.Transform.Position, -e.Transform.Right.X * mov.velocidad, out float y, out bool porIzquierda) is not { } t) continue;
                if (porIzquierda && t < izquierda) { izquierda = t; yIzquierda = y; }
                if (!porIzquierda && t < derecha) { derecha = t; yDerecha = y; }
            }
        Mostrar(avisoIzquierda, izquierda, yIzquierda, left: true);
        Mostrar(avisoDerecha, derecha, yDerecha, left: false);
    }

    /// <summary>
    /// Seconds until an enemy at this position moving at <paramref name="vx"/> sideways comes into view, when
    /// that is within the warning time; the canvas height (from the top) where it will cross.
    /// </summary>
    public float? SegundosHastaEntrar(Vector3 p, float vx, out float yLienzo, out bool porIzquierda)
    {
        yLienzo = 0;
        porIzquierda = false;
        var cam = camara.Transform.Position;
        float depth = p.Z - cam.Z;
        if (depth <= 0.5f || MathF.Abs(vx) < 1e-4f) return null;
        if (camara.fieldOfView != fovDeLaTangente)
        {
            fovDeLaTangente = camara.fieldOfView;
            tangente = MathF.Tan(fovDeLaTangente * MathUtil.Deg2Rad / 2);
        }
        float tanV = tangente;
        float medio = depth * tanV * (Lienzo.X / Lienzo.Y);
        float dx = p.X - cam.X;
        porIzquierda = dx < 0;
        float fuera = MathF.Abs(dx) - medioLargo - medio;   // how far its nose is outside the edge
        if (fuera <= 0) return null;                         // already in view
        if (MathF.Sign(vx) == MathF.Sign(dx)) return null;   // swimming away
        float t = fuera / MathF.Abs(vx);
        if (t > segundosAviso) return null;
        float ny = (p.Y - cam.Y) / (depth * tanV);           // -1 bottom to 1 top
        if (MathF.Abs(ny) > 0.95f) return null;              // it will pass above or below the screen
        yLienzo = (1 - ny) / 2 * Lienzo.Y;
        return t;
    }

    void Mostrar(Icon icono, float segundos, float y, bool left)
    {
        bool ver = segundos <= segundosAviso;
        if (icono.SceneObject.ActiveSelf != ver) icono.SceneObject.SetActive(ver);
        if (!ver) return;
        var r = icono.GetComponent<UIRect>()!;
        float x0 = left ? Margen : Lienzo.X - Margen - AnchoAviso;
        float yc = Math.Clamp(y, (left ? BajoHudIzquierda : BajoHudDerecha) + Margen + AltoAviso / 2, Lienzo.Y - 160f);
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.offsetMin = new Vector2(x0, yc - AltoAviso / 2);
        r.offsetMax = new Vector2(x0 + AnchoAviso, yc + AltoAviso / 2);
        // pulses faster and stronger as the enemy nears
        float cerca = 1 - segundos / segundosAviso;
        float pulso = 0.5f + 0.5f * MathF.Sin((float)Clock.RealTime * (6 + 10 * cerca));
        icono.color = new Color(1, 1, 1, 0.55f + 0.45f * MathF.Max(cerca, pulso * (0.4f + 0.6f * cerca)));
    }
}
