using System.Numerics;
using Vellora.Host;
using Vellora.Host.Physics;

namespace Vellora.Game;

/// <summary>
/// A gem that sinks down the shaft with a gentle sway and comes back 100 above the view once it has sunk
/// out of sight. Worth <see cref="puntosASumar"/>; it has its own lock, and a finished run ignores it.
/// </summary>
public sealed class Gema : RecogibleDePuntos
{
    public const float AlturaReaparicion = 100f;

    /// <summary>Sinking speed, units per second.</summary>
    public float velocidad;
    public int puntosASumar;
    public SceneObject camaraPorArriba = null!;
    public RigidBody rb = null!;

    private string? texto;
    private int textoDe;

    protected override int Puntos => puntosASumar;

    protected override string TextoEmergente
    {
        get
        {
            if (texto is null || textoDe != puntosASumar)
            {
                textoDe = puntosASumar;
                texto = "+" + puntosASumar.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            return texto;
        }
    }

    protected override ref bool Cerrojo => ref Menu.sumandoGema;
    protected override IEnumerator<Wait> LiberarCerrojo(Menu menu) => menu.SumarPuntosGema();
    protected override bool IgnoraTrasFinPartida => true;
    protected override void TrasRecoger() => Host.Log.Log("Gema Cogida");

    protected override void CheckSceneData(List<string> faults)
    {
        base.CheckSceneData(faults);
        if (GetComponent<RigidBody>() is null) faults.Add("rb: needs a RigidBody on the gem's own object");
    }

    public override void OnStart()
    {
        rb = GetComponent<RigidBody>()!;
        Buscar();
        camaraPorArriba = Scene.Find("LimiteCamaraPorArriba")!;
    }

    public override void OnPhysicsStep()
    {
        var p = rb.Position;
        if (MuyPorDebajo())
        {
            rb.Position = new Vector3(0f, camaraPorArriba.Transform.Position.Y + AlturaReaparicion, p.Z);
            Mostrar(true);
            return;
        }
        // hidden or not, it keeps sinking until it respawns
        float t = (float)Clock.GameTime;
        rb.MovePosition(new Vector3(p.X + MathF.Sin(1.3f * t) / 20f, p.Y - Clock.PhysicsStepTime * velocidad, p.Z));
    }
}
