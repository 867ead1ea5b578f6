using System.Globalization;
using System.Numerics;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// An enemy gliding across the shaft along its own negative right axis. Once the camera has left it
/// behind it comes back above the view; once it has crossed the shaft out of reach it comes back across
/// its lane from the side it entered, so a ball that stops climbing is still visited. Touching the ball
/// either spends a shield from the stock or counts towards popping it: the 450th counted contact with no
/// shield at all ends the run.
/// </summary>
public sealed class MovimientoEnemigo : Component
{
    public const int ContactosParaExplotar = 450;
    const float UmbralRespawn = -8f;

    public SceneObject spriteExplosion = null!;
    public SceneObject camaraPorArriba = null!;
    public SceneObject camaraPorAbajo = null!;
    public Panel menuJuego = null!;
    public Panel menuEmergente = null!;
    public float velocidad;
    public RigidBody rb = null!;
    public SceneObject? bolaCentro;
    public int colisionesNarval;
    public bool explosionInstanciada;
    public Menu menu = null!;
    public Transform centroColision = null!;
    public SceneObject escudoTextura = null!;
    public SceneObject textoEnBolaCuentaAtras = null!;

    /// <summary>Where the enemy entered the run: it comes back on this line after falling behind.</summary>
    public float xInicial;

    /// <summary>
    /// The line it comes back on above the view, when it is not its starting line: far enough out that it
    /// reaches the shaft about when a climbing ball reaches its height. NaN: the starting line.
    /// </summary>
    public float xReaparicion = float.NaN;

    /// <summary>
    /// How far from the shaft's middle the lane reaches on either side; past it on the far side the enemy is
    /// out of reach and comes back on the near side at the height it left. 0 leaves the enemy on its way.
    /// </summary>
    public float alcanceLateral;

    public override void OnStart()
    {
        rb = GetComponent<RigidBody>()!;
        centroColision = Transform.FindChild("CentroColision")!;
        bolaCentro = Scene.Find("MolvexSoftbodyNode_26");
        escudoTextura = bolaCentro?.Transform.FindChild("EscudoTextura")?.SceneObject!;
        textoEnBolaCuentaAtras = bolaCentro?.Transform.FindChild("TextoCuentaAtrasEscudo")?.SceneObject!;
        menu = Scene.MainCamera?.GetComponent<Menu>()!;
        menuJuego = Scene.Find("MenuJuego")?.GetComponent<Panel>()!;
        menuEmergente = Scene.Find("MenuEmergente")?.GetComponent<Panel>()!;
        camaraPorArriba = Scene.Find("LimiteCamaraPorArriba")!;
        camaraPorAbajo = Scene.Find(SceneContract.LowerCameraLimit)!;
        xInicial = Transform.Position.X;
    }

    public override void OnPhysicsStep()
    {
        var p = Transform.Position;
        if (p.Y - camaraPorAbajo.Transform.Position.Y < UmbralRespawn)
        {
            float r = Host.Random.Range(20f, 30f);
            // Back on its starting line rather than where it drifted to: an enemy that kept its drifted x
            // would never cross the shaft again, and the climb is endless.
            float x = float.IsNaN(xReaparicion) ? xInicial : xReaparicion;
            rb.Position = new Vector3(x, camaraPorArriba.Transform.Position.Y + r, Transform.Position.Z);
            colisionesNarval = 0;
            return;
        }

        var direccion = -Transform.Right;
        if (alcanceLateral > 0f && p.X * MathF.Sign(direccion.X) > alcanceLateral)
        {
            // hidden behind the far wall: back behind the near one, a fresh crossing of the same lane
            rb.Position = new Vector3(-MathF.Sign(direccion.X) * alcanceLateral, p.Y, p.Z);
            colisionesNarval = 0;
            return;
        }

        var paso = direccion * Clock.PhysicsStepTime * velocidad;
        rb.MovePosition(p + paso);
    }

    public override void OnCollisionContact(Collision contact)
    {
        var otro = contact.SceneObject;
        if (otro.Tag != SceneContract.PlayerTag) return;

        if (!Menu.escudoActivado && Menu.escudosRecogidos >= 1)
        {
            float distancia = Vector3.Distance(bolaCentro!.Transform.Position, centroColision.Position);
            Host.Log.Log("ENEMIGO DETECTADO. ACTIVANDO ESCUDO " + distancia.ToString(CultureInfo.InvariantCulture));
            escudoTextura.SetActive(true);
            textoEnBolaCuentaAtras.SetActive(true);
            menu.ActivarEscudo();
            return;
        }

        colisionesNarval++;
        if (colisionesNarval < ContactosParaExplotar) return;
        if (Menu.escudoActivado || Menu.escudosRecogidos != 0) return;

        if (!explosionInstanciada)
        {
            Scene.Copy(spriteExplosion, otro.Transform.Position, Quaternion.Identity);
            GetComponent<SoundSource>()!.Play();
            explosionInstanciada = true;
            Menu.finPartida = true;
            Host.Settings.SetInt(SettingsKeys.EscudosRecogidos, Menu.escudosRecogidos);
        }

        // every later report freezes the ball again, in case anything woke a node
        var piel = otro.Transform.Parent!;
        piel.SceneObject.GetComponent<MeshRenderer>()!.Enabled = false;
        for (int i = 0; i < piel.ChildCount; i++)
        {
            var cuerpo = piel.GetChild(i).SceneObject.GetComponent<RigidBody>();
            if (cuerpo != null) cuerpo.isKinematic = true;
        }
    }

    public void ResetearColisiones()
    {
        explosionInstanciada = false;
        colisionesNarval = 0;
    }
}
