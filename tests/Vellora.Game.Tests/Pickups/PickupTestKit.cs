using Vellora.Host;
using Vellora.Host.Physics;

namespace Vellora.Game.Tests.Pickups;

/// <summary>Small moves the pickup and scenery tests share: a still camera, touches, the floating texts.</summary>
internal static class PickupTestKit
{
    /// <summary>Stops the camera follow and puts the camera where the test wants it, so the limits stand still.</summary>
    public static void HoldCamera(this GameFixture g, float height)
    {
        g.Get<MovimientoCamara>("Main Camera").Enabled = false;
        g.Find("Main Camera").Transform.Position = new Vector3(0, height, -10);
    }

    /// <summary>Makes the ball's nodes kinematic, as a pop does, so it stays clear of the pickups the test touches by hand.</summary>
    public static void FreezeBall(this GameFixture g)
    {
        foreach (var node in g.Scene.FindAllWithTag(SceneContract.PlayerTag))
            if (node.GetComponent<RigidBody>() is { } rb) rb.isKinematic = true;
    }

    public static float LowerLimit(this GameFixture g) => g.Find(SceneContract.LowerCameraLimit).Transform.Position.Y;
    public static float UpperLimit(this GameFixture g) => g.Find("LimiteCamaraPorArriba").Transform.Position.Y;

    /// <summary>Every node collider of the ball, as the host would report them overlapping a trigger.</summary>
    public static Collider[] BallColliders(this GameFixture g)
    {
        var list = new List<Collider>();
        foreach (var node in g.Scene.FindAllWithTag(SceneContract.PlayerTag))
            if (node.GetComponent<Collider>() is { } c) list.Add(c);
        Assert.True(list.Count > 10, "the ball should be many node colliders");
        return list.ToArray();
    }

    /// <summary>One physics step's overlap reports: every node of the ball touching the pickup at once.</summary>
    public static void TouchWithWholeBall(this GameFixture g, Component pickup)
    {
        foreach (var c in g.BallColliders()) pickup.OnTriggerOverlap(c);
    }

    public static void TouchOnce(this GameFixture g, Component pickup) => pickup.OnTriggerOverlap(g.BallColliders()[0]);

    /// <summary>Floating texts in the scene (copies of the template, not the template itself).</summary>
    public static List<SceneObject> FloatingTexts(this GameFixture g)
    {
        var list = new List<SceneObject>();
        foreach (var root in g.Scene.Roots)
            if (!root.IsTemplate && !root.IsDestroyed && root.GetComponent<PuntosEmergentes>() != null) list.Add(root);
        return list;
    }

    public static bool Shown(Component pickup) =>
        pickup.GetComponent<Collider>()!.Enabled && pickup.GetComponent<Vellora.Host.Rendering.Renderer>()!.Enabled;
}
