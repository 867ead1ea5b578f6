/*
 * Keeps one shield object in play for the whole run instead of creating and destroying copies.
 * OnStart looks up the components and camera limits; each physics step then sinks the body or,
 * once it is far enough below the view, moves it back above. Touching the player raises the shared
 * count in Menu, starts the menu's SumarEscudo sequence and hides the shield by switching off only
 * its collider and renderer. The hidden body therefore keeps sinking, and the respawn makes it
 * collectable again.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// A shield pickup: sinks and sways, respawns high above the view at a random x, and adds one to the stock.
/// </summary>
public sealed class Escudo : Component
{
    /// <summary>
    /// Measured from the lower camera limit: with the limit at y = -100, the shield respawns once
    /// it is below -108, while exactly -108 still sinks.
    /// </summary>
    public const float Umbral = -8f;

    public Menu menuScript = null!;
    /// <summary>Sinking speed, units per second.</summary>
    public float velocidad;
    public SceneObject camaraPorArriba = null!;
    public SceneObject camaraPorAbajo = null!;
    [SuppressMessage("Style", "IDE1006", Justification = "the game's own name, as its scene files and the rest of its code use it")]
    public Collider m_Collider = null!;
    public RigidBody rb = null!;
    public Renderer rend = null!;
    public Button? botonEscudo;
    public SceneObject? escudoAnimacionControl;

    protected override void CheckSceneData(List<string> faults)
    {
        if (botonEscudo is null) faults.Add("botonEscudo: not set");
        if (escudoAnimacionControl?.GetComponent<Animator>() is null) faults.Add("escudoAnimacionControl: needs an object with an Animator");
        if (GetComponent<RigidBody>() is null) faults.Add("rb: needs a RigidBody on the shield's own object");
        if (GetComponent<SoundSource>() is null) faults.Add("SoundSource: missing on the shield's own object");
        // The pattern reports a missing collider as well as one that is not a trigger.
        if (GetComponent<Collider>() is not { isTrigger: true }) faults.Add("m_Collider: needs a trigger collider on the shield's own object");
        if (GetComponent<Renderer>() is null) faults.Add("rend: needs a renderer on the shield's own object");
    }

    public override void OnStart()
    {
        rb = GetComponent<RigidBody>()!;
        menuScript = Scene.MainCamera?.GetComponent<Menu>()!;
        m_Collider = GetComponent<Collider>()!;
        rend = GetComponent<Renderer>()!;
        camaraPorAbajo = Scene.Find(SceneContract.LowerCameraLimit)!;
        camaraPorArriba = Scene.Find("LimiteCamaraPorArriba")!;
    }

    public override void OnPhysicsStep()
    {
        var p = rb.Position;
        if (p.Y - camaraPorAbajo.Transform.Position.Y < Umbral)
        {
            // x first, then the height: the order the draws are made in matters for replays
            float x = Host.Random.Range(-5f, 5f);
            float y = camaraPorArriba.Transform.Position.Y + Host.Random.Range(120f, 150f);
            rb.Position = new Vector3(x, y, p.Z);
            m_Collider.Enabled = true;
            rend.Enabled = true;
            // p still holds the position from before the jump, so going on to MovePosition would
            // send the body back towards it.
            return;
        }
        float t = (float)Clock.GameTime;
        // The sway is added to the current x at each step, at most 1/80 of a unit either way, so
        // it accumulates rather than swinging around a stored centre.
        rb.MovePosition(new Vector3(p.X + MathF.Sin(t) / 80f, p.Y - Clock.PhysicsStepTime * velocidad, p.Z));
    }

    public override void OnTriggerOverlap(Collider other)
    {
        if (other.SceneObject.Tag != SceneContract.PlayerTag) return;
        // A shield touched while another is being added, or after the run has ended, is not
        // counted and stays visible.
        if (Menu.finPartida || Menu.sumandoEscudo) return;
        Menu.sumandoEscudo = true;
        Menu.escudosRecogidos = GameState.AddClamped(Menu.escudosRecogidos, 1);
        // while a shield runs the HUD is the countdown's; it sets the icon from the stock when it ends
        if (!Menu.escudoActivado)
        {
            escudoAnimacionControl!.GetComponent<Animator>()!.Enabled = true;
            botonEscudo!.interactable = true;
        }
        GetComponent<SoundSource>()!.Play();
        menuScript.StartSequence(menuScript.SumarEscudo());
        m_Collider.Enabled = false;
        rend.Enabled = false;
        Host.Log.Log("Escudo Cogido");
    }
}
