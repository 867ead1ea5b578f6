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
