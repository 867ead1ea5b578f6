using System.Numerics;
using Molvex;
using Vellora.Host;
using Vellora.Host.Input;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Game;

/// <summary>
/// The developer's view of a run (the desktop's --dev): the soft body's mesh overlay, the node dragger and a
/// free camera on <see cref="FreeCameraKey"/>. Nothing here exists in a normal run.
/// </summary>
public static class DevTools
{
    public const Key FreeCameraKey = Key.F2;
    public const string MarkerName = "DevDragMarker";

    /// <summary>From now on, every scene with a soft-body mesh comes up with the tools.</summary>
    public static void Attach(GameHost host) => host.SceneLoaded += AddTo;

    public static void AddTo(Scene scene)
    {
        bool any = false;
        // the ball's layer, when the scene's model does not say
        int nodeLayer = SceneContract.PlayerLayer;
        foreach (var c in scene.ComponentsInOrder)
        {
            if (c is TetMesh mesh)
            {
                mesh.drawDebug = true;
                any = true;
                if (mesh.GetComponent<PhysXMassSpringModel>() != null) mesh.SceneObject.AddComponent<DevLiveTetMesh>();
            }
            else if (c is PhysXMassSpringModel { m_rigidBodiesCount: > 0 } model && model.m_rigidBodies[0] is { } node)
            {
                nodeLayer = node.SceneObject.Layer;
            }
        }
        if (!any) return;

        var marker = scene.CreateObject(MarkerName);
        marker.Transform.LocalScale = new Vector3(0.25f);
        marker.AddComponent<MeshFilter>().primitive = "sphere";
        var look = marker.AddComponent<MeshRenderer>();
        look.unlit = true;
        look.color = new Color(1f, 0.85f, 0.1f);
        look.Enabled = false; // until the pointer is over a node
        marker.AddComponent<RaycastDragger>().m_layer = LayerMask.Of(nodeLayer);

        if (scene.MainCamera is { } cam)
        {
            var flycam = cam.SceneObject.AddComponent<ExtendedFlycam>();
            flycam.Enabled = false;
            cam.SceneObject.AddComponent<DevCameraSwitch>().flycam = flycam;
        }
    }
}

/// <summary>
/// Keeps a soft body's mesh overlay on its live nodes. The skin object stays where the ball was authored
/// while its nodes travel, so the stored rest shape would be drawn far behind the ball.
/// </summary>
public sealed class DevLiveTetMesh : Component
{
    private TetMesh mesh = null!;
    private PhysXMassSpringModel model = null!;

    public override void OnStart()
    {
        mesh = GetComponent<TetMesh>()!;
        model = GetComponent<PhysXMassSpringModel>()!;
    }

    public override void OnFrameTick()
    {
        var positions = mesh.nodesPositions;
        if (positions is null) return;
        var toLocal = Transform.WorldToLocalMatrix;
        int n = Math.Min(Math.Min(mesh.pointsCount, positions.Length), Math.Min(model.m_rigidBodiesCount, model.m_rigidBodies.Length));
        for (int i = 0; i < n; i++)
            positions[i] = Vector3.Transform(model.m_rigidBodies[i].Position, toLocal);
    }
}

/// <summary>Swaps the camera between following the ball and the free camera.</summary>
public sealed class DevCameraSwitch : Component
{
    public ExtendedFlycam flycam = null!;

    private MovimientoCamara? follow;
    private Quaternion followRotation;

    public override void OnStart() => follow = GetComponent<MovimientoCamara>();

    public override void OnFrameTick()
    {
        if (!Host.Input.KeyWentDown(DevTools.FreeCameraKey)) return;
        if (flycam.Enabled) Land();
        else TakeOff();
    }

    private void TakeOff()
    {
        followRotation = Transform.LocalRotation;
        if (follow != null) follow.Enabled = false;
        // start level, facing where the follow camera faced
        flycam.rotationX = Transform.LocalEulerAngles.Y;
        flycam.rotationY = 0;
        flycam.drag = false;
        flycam.Enabled = true;
    }

    private void Land()
    {
        flycam.Enabled = false;
        flycam.drag = false;
        Host.Input.CursorLock = CursorLockMode.None;
        Host.Input.CursorVisible = true;
        Transform.LocalRotation = followRotation;
        if (follow != null) follow.Enabled = true;
    }
}
