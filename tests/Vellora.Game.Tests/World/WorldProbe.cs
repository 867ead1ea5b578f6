using System.Reflection;
using Vellora.Host;
using Vellora.Host.Physics;

namespace Vellora.Game.Tests.World;

/// <summary>Small handles on the real game scene for the world and game-over tests.</summary>
internal static class WorldProbe
{
    /// <summary>One physics step per frame, so a frame count is a step count.</summary>
    public const float StepDt = 0.02f;

    public static MovimientoEnemigo Enemy(this GameFixture f, int n = 1) => f.Get<MovimientoEnemigo>($"Enemigo{n}");

    public static ControlDePlataformas Recycler(this GameFixture f) => f.Get<ControlDePlataformas>("Plataformas");

    public static SceneObject CentreNode(this GameFixture f) => f.Find("MolvexSoftbodyNode_26");

    /// <summary>
    /// Stops the camera following the ball and parks it, so the camera limits sit at known heights
    /// (the limits ride on the camera 10 below and 10 above it).
    /// </summary>
    public static void ParkCamera(this GameFixture f, float y)
    {
        var cam = f.Find("Main Camera");
        cam.GetComponent<MovimientoCamara>()!.Enabled = false;
        cam.Transform.Position = new Vector3(0, y, -10);
    }

    public static float LowerLimit(this GameFixture f) => f.Find(SceneContract.LowerCameraLimit).Transform.Position.Y;
    public static float UpperLimit(this GameFixture f) => f.Find("LimiteCamaraPorArriba").Transform.Position.Y;

    private static readonly PropertyInfo ContactObject = typeof(Collision).GetProperty(nameof(Collision.SceneObject))!;
    private static readonly PropertyInfo ContactCollider = typeof(Collision).GetProperty(nameof(Collision.Collider))!;

    /// <summary>A contact report as the host would hand it to the enemy, with this object touching it.</summary>
    public static Collision ContactWith(SceneObject other)
    {
        var c = new Collision();
        ContactObject.SetValue(c, other);
        if (other.GetComponent<Collider>() is { } col) ContactCollider.SetValue(c, col);
        return c;
    }

    /// <summary>Reports n contacts of the ball's centre node to an enemy, as n physics steps of touching would.</summary>
    public static void Touch(this GameFixture f, MovimientoEnemigo enemy, int n, SceneObject? node = null)
    {
        var contact = ContactWith(node ?? f.CentreNode());
        for (int i = 0; i < n; i++) enemy.OnCollisionContact(contact);
    }

    /// <summary>Pops the ball the way an enemy does: 450 counted contacts with no shield in stock.</summary>
    public static void Pop(this GameFixture f, int enemy = 1) => f.Touch(f.Enemy(enemy), MovimientoEnemigo.ContactosParaExplotar);

    public static bool Shown(this GameFixture f, string panel) => f.Get<Vellora.Host.UI.Panel>(panel).shown;
}
