/*
 * Checks what DevTools.Attach adds to a running game and that nothing of it appears without the
 * call. Run builds a small scene in code with a two-node soft body and a follow camera, attaches
 * the tools if asked, then loads the scene and advances one step. The tests inspect the collected
 * overlay, the drag marker and the camera's components, and one drives the keyboard and mouse to
 * switch between the follow camera and the free one.
 */
using Molvex;
using Vellora.Host.Testing;
using Vellora.Host.Input;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Game.Tests.SoftBody;

public class DevToolsTests
{
    /// <summary>
    /// Where the follow camera must rest: its target, the skin, is created without a position, so
    /// the camera's fixed offsets are the expected position themselves.
    /// </summary>
    private static readonly Vector3 FollowPosition = new(0, MovimientoCamara.AlturaMinima, MovimientoCamara.DistanciaCamara);

    /// <summary>A two-node soft body on layer 10 and a follow camera, like the game scene's ball in miniature.</summary>
    private static HeadlessDriver Run(bool dev)
    {
        var driver = new HeadlessDriver(new CodeSceneSource(("game", scene =>
        {
            var skin = scene.CreateObject("Ball");
            var nodes = new RigidBody[2];
            for (int i = 0; i < 2; i++)
            {
                var n = scene.CreateObject("MolvexSoftbodyNode_" + i, skin);
                // The same layer the marker's ray mask is expected to select in the dev test.
                n.Layer = 10;
                n.Transform.LocalPosition = new Vector3(i, 0, 0);
                nodes[i] = n.AddComponent<RigidBody>();
                nodes[i].useGravity = false;
                n.AddComponent<SphereCollider>().radius = 0.2f;
            }
            var model = skin.AddComponent<PhysXMassSpringModel>();
            model.m_rigidBodies = nodes;
            model.m_rigidBodiesCount = 2;
            var mesh = skin.AddComponent<TetMesh>();
            mesh.InitArrays(2);
            // Repeats the local position given to body 1 above, which keeps the described mesh in
            // line with the bodies. The link's rest length of 1 is the same distance.
            mesh.nodesPositions![1] = new Vector3(1, 0, 0);
            mesh.edges = [new Link(0, 1, 1f)];
            mesh.edgesCount = 1;

            var cam = scene.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            cam.AddComponent<MovimientoCamara>().bolaPuntoCentral = skin.Transform;
        }
        )));
        // The tools are attached to the host before Load, so they are in place when the scene
        // comes up.
        if (dev) DevTools.Attach(driver.Host);
        driver.Load(0);
        driver.Step();
        return driver;
    }

    private static DebugDraw Overlay(HeadlessDriver d)
    {
        var draw = new DebugDraw();
        draw.Collect(d.Scene);
        return draw;
    }

    [Fact]
    public void Without_dev_there_is_no_overlay_marker_or_free_camera()
    {
        var d = Run(dev: false);
        var draw = Overlay(d);
        Assert.Empty(draw.Lines);
        Assert.Empty(draw.Spheres);
        Assert.Null(d.Scene.Find(DevTools.MarkerName));
        Assert.Null(d.Scene.MainCamera!.GetComponent<ExtendedFlycam>());
    }

    [Fact]
    public void Dev_shows_the_mesh_and_a_hidden_marker_that_rays_at_the_node_layer()
    {
        var d = Run(dev: true);
        var draw = Overlay(d);
        // One link and two nodes in the scene should give one line and two spheres.
        Assert.Single(draw.Lines);
        Assert.Equal(2, draw.Spheres.Count);

        var marker = d.Scene.Find(DevTools.MarkerName)!;
        Assert.Equal(LayerMask.Of(10), marker.GetComponent<RaycastDragger>()!.m_layer);
        // The marker object exists, but its renderer stays off here.
        Assert.False(marker.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void The_free_camera_key_swaps_the_follow_camera_for_the_flycam_and_back()
    {
        var d = Run(dev: true);
        var cam = d.Scene.MainCamera!.Transform;
        Assert.Equal(FollowPosition, cam.Position);

        d.Input.SetKey(DevTools.FreeCameraKey, true);
        d.Step();
        // Released again after one step, so the flight below runs with the switch key up.
        d.Input.SetKey(DevTools.FreeCameraKey, false);
        d.Input.SetKey(Key.W, true);
        d.Input.SetMouseButton(MouseButton.Right, true);
        d.Input.MouseAxes = new Vector2(30, 0);
        d.Step(60);
        // The view turns while W is held, so the end point isn't pinned exactly; more than 5 units
        // of travel along z is enough to show that the flycam is in control.
        Assert.True(cam.Position.Z > FollowPosition.Z + 5, $"flew to {cam.Position}");
        Assert.NotEqual(Quaternion.Identity, cam.LocalRotation);
        Assert.Equal(CursorLockMode.Locked, d.Input.CursorLock);

        d.Input.SetKey(DevTools.FreeCameraKey, true);
        // The key stays down through both steps and must count as a single press. Reacting to the
        // held state would switch twice and leave the flycam on. W and the right button are still
        // held as well, so an exact return to the follow position also shows that flight input no
        // longer moves the camera.
        d.Step(2);
        Assert.Equal(FollowPosition, cam.Position);
        Assert.Equal(Quaternion.Identity, cam.LocalRotation);
        Assert.Equal(CursorLockMode.None, d.Input.CursorLock);
        Assert.True(d.Input.CursorVisible);
    }
}
