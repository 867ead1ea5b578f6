using System.Numerics;
using Vellora.Host;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// A ball left alone under a ledge is not left alone for long: once it has sat still for a few seconds, an
/// enemy out of sight is sent along its own lane to cross the ball's height, far enough out that its badge
/// announces it for the whole warning time. A run that nobody plays still ends, and ends by the game's rules.
/// A ball with shields in hand is left to the lanes, which find it within minutes.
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
        bola = Scene.Find("MolvexSoftbodyNode_26")?.Transform;
        camara = Scene.MainCamera;
        aviso = Scene.Find("AvisosNarval")?.GetComponent<AvisoNarval>();
        if (bola != null) ancla = bola.Position;
    }

    public override void OnFrameTick()
    {
        if (bola is null || camara is null || bola.SceneObject.IsDestroyed) return;
        var p = bola.Position;
        // a ball with shields to spend is left to the lanes: a narwhal sent onto a resting shielded ball
        // squeezes it into the rock before the shield lets it go
        if (Menu.finPartida || Menu.escudoActivado || Menu.escudosRecogidos > 0 || Vector3.Distance(p, ancla) > radioQuieta)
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
        float medioAlto = (bolaEn.Z - cam.Z) * tan;
        float medioAncho = medioAlto * (ReferenceCanvas.Width / (float)ReferenceCanvas.Height);
        float segundosAviso = aviso?.segundosAviso ?? 2.5f, medioLargo = aviso?.medioLargo ?? 1.6f;
        bool contraPared = MathF.Abs(bolaEn.X) > distanciaPared;
        for (int i = 0; i < enemigos.Length; i++)
        {
            var e = enemigos[i];
            if (!e.SceneObject.ActiveInHierarchy || e.velocidad <= 0f) continue;
            if (contraPared && MathF.Sign(-e.Transform.Right.X) == MathF.Sign(bolaEn.X)) continue;
            var ep = e.Transform.Position;
            bool aLaVista = MathF.Abs(ep.Y - cam.Y) < medioAlto + 1f && MathF.Abs(ep.X - cam.X) < medioAncho + medioLargo + e.velocidad * segundosAviso;
            if (aLaVista) continue;
            var direccion = -e.Transform.Right;
            if (MathF.Abs(direccion.X) < 0.2f) continue;
            // out past the edge by the warning time's worth of swimming, on the line through the ball
            float fuera = medioAncho + medioLargo + e.velocidad * (segundosAviso + margenAviso);
            float atras = fuera / MathF.Abs(direccion.X);
            var destino = bolaEn - direccion * atras;
            e.rb.Position = new Vector3(destino.X, destino.Y, ep.Z);
            return true;
        }
        return false;
    }

    protected override void CheckSceneData(List<string> faults)
    {
        if (!(segundosQuieta > 0)) faults.Add($"segundosQuieta: must be more than 0, got {segundosQuieta}");
        if (!(radioQuieta > 0)) faults.Add($"radioQuieta: must be more than 0, got {radioQuieta}");
        if (margenAviso < 0) faults.Add($"margenAviso: must be 0 or more, got {margenAviso}");
    }
}
