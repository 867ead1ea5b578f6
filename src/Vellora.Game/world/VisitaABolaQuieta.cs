using System.Numerics;
using Vellora.Host;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// A ball left alone under a ledge is not left alone for long: once it has sat still for a few seconds, an
/// enemy out of sight is sent along its own lane to cross the ball's height, far enough out that its badge
/// announces it for the whole warning time. A run that nobody plays still ends, and ends by the game's rules.
/// A ball with shields to spend is met from the side that pushes it out from under its ledge, into the gap:
/// it spends a shield and rises again instead of being pressed against the rock.
/// </summary>
public sealed class VisitaABolaQuieta : Component
{
    /// <summary>Seconds of game time the ball must stay within <see cref="radioQuieta"/> before an enemy is sent.</summary>
    public float segundosQuieta = 4.5f;
    /// <summary>How far the ball may wander and still count as sitting still.</summary>
    public float radioQuieta = 1f;
    /// <summary>Extra seconds beyond the warning time that the sent enemy stays out of view.</summary>
    public float margenAviso = 0.4f;
    /// <summary>
    /// A ball resting farther than this from the shaft's middle is against a wall: the enemy sent at it comes out
    /// of that wall, pushing it into the open, since one pushing from the open side would press it into the rock.
    /// </summary>
    public float distanciaPared = 3.3f;

    MovimientoEnemigo[] enemigos = [];
    Transform[] repisas = [];
    BoxCollider?[] cajas = [];
    Transform? bola;
    Camera? camara;
    AvisoNarval? aviso;
    Vector3 ancla;
    float quieta;

    public override void OnStart()
    {
        var hijos = new List<MovimientoEnemigo>();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<MovimientoEnemigo>() is { } e) hijos.Add(e);
        enemigos = hijos.ToArray();
        if (Scene.Find("Plataformas")?.Transform is { } plataformas)
        {
            repisas = new Transform[plataformas.ChildCount];
            cajas = new BoxCollider?[repisas.Length];
            for (int i = 0; i < repisas.Length; i++)
            {
                repisas[i] = plataformas.GetChild(i);
                cajas[i] = repisas[i].SceneObject.GetComponent<BoxCollider>();
            }
        }
        bola = Scene.Find("MolvexSoftbodyNode_26")?.Transform;
        camara = Scene.MainCamera;
        aviso = Scene.Find("AvisosNarval")?.GetComponent<AvisoNarval>();
        if (bola != null) ancla = bola.Position;
    }

    public override void OnFrameTick()
    {
        if (bola is null || camara is null || bola.SceneObject.IsDestroyed) return;
        var p = bola.Position;
        if (Menu.finPartida || Vector3.Distance(p, ancla) > radioQuieta)
        {
            ancla = p;
            quieta = 0f;
            return;
        }
        quieta += Clock.FrameTime;
        if (quieta < segundosQuieta) return;
        if (Enviar(p)) quieta = 0f;
    }

    /// <summary>Sends the first enemy in play that is out of sight and not already coming; false when none is free.</summary>
    bool Enviar(Vector3 bolaEn)
    {
        var cam = camara!.Transform.Position;
        float tan = MathF.Tan(camara.fieldOfView * MathUtil.Deg2Rad / 2);
        float segundosAviso = aviso?.segundosAviso ?? 2.5f, medioLargo = aviso?.medioLargo ?? 1.6f;
        // +1: it must swim towards +x; -1 towards -x; 0: either way
        float sentido = Menu.escudoActivado || Menu.escudosRecogidos > 0 ? HaciaElHueco(bolaEn)
            : MathF.Abs(bolaEn.X) > distanciaPared ? -MathF.Sign(bolaEn.X) : 0f;
        for (int i = 0; i < enemigos.Length; i++)
        {
            var e = enemigos[i];
            if (!e.SceneObject.ActiveInHierarchy || e.velocidad <= 0f) continue;
            if (sentido != 0f && MathF.Sign(-e.Transform.Right.X) != sentido) continue;
            var ep = e.Transform.Position;
            var direccion = -e.Transform.Right;
            // one on screen (with a little to spare), or announced by its badge, is not moved: one swimming
            // off behind a wall may be
            float alto = (ep.Z - cam.Z) * tan, ancho = alto * (ReferenceCanvas.Width / (float)ReferenceCanvas.Height);
            bool aLaVista = MathF.Abs(ep.Y - cam.Y) < alto + 1f && MathF.Abs(ep.X - cam.X) < ancho + medioLargo + 0.5f;
            if (aLaVista || aviso?.SegundosHastaEntrar(ep, direccion.X * e.velocidad, out _, out _) is not null) continue;
            if (MathF.Abs(direccion.X) < 0.2f) continue;
            // out past the screen's edge by the warning time's worth of swimming, on the line through the
            // ball: the edge is the camera's, not the ball's, or a ball off the middle would shorten the warning
            float inicioX = cam.X - MathF.Sign(direccion.X) * (ancho + medioLargo + MathF.Abs(direccion.X) * e.velocidad * (segundosAviso + margenAviso));
            float atras = MathF.Abs(inicioX - bolaEn.X) / MathF.Abs(direccion.X);
            var destino = bolaEn - direccion * atras;
            e.rb.Position = new Vector3(destino.X, destino.Y, ep.Z);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The way out for a ball resting under a ledge: towards the gap on the ledge's open side (a ledge grows
    /// from one wall); with no ledge over it, away from the nearer wall.
    /// </summary>
    float HaciaElHueco(Vector3 bolaEn)
    {
        for (int i = 0; i < repisas.Length; i++)
        {
            if (cajas[i] is not { } caja) continue;
            var r = repisas[i].Position;
            float medio = r.X + caja.center.X, mitad = caja.size.X * 0.5f;
            if (r.Y < bolaEn.Y || r.Y > bolaEn.Y + AlturaBajoRepisa || MathF.Abs(bolaEn.X - medio) > mitad + RadioBola) continue;
            return medio < 0f ? 1f : -1f;
        }
        return bolaEn.X > 0f ? -1f : 1f;
    }

    // the ball's radius, and how far above its centre the ledge it rests under can be
    const float RadioBola = 1.2f, AlturaBajoRepisa = 2.6f;

    protected override void CheckSceneData(List<string> faults)
    {
        if (!(segundosQuieta > 0)) faults.Add($"segundosQuieta: must be more than 0, got {segundosQuieta}");
        if (!(radioQuieta > 0)) faults.Add($"radioQuieta: must be more than 0, got {radioQuieta}");
        if (margenAviso < 0) faults.Add($"margenAviso: must be 0 or more, got {margenAviso}");
    }
}
