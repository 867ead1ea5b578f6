/*
 * Exercises grabbing a physics node with the mouse and moving it. The constructor builds a scene
 * with a camera, one node, a wall on another layer and a marker that carries the RaycastDragger,
 * then steps once with the mouse at the screen centre, so the marker already lies on the node when
 * a test begins. Press and Release change the left button and step once, which lets the tests
 * follow a grab from the ray hit, through the kinematic hold, to letting go.
 */
using Molvex;
using Vellora.Host.Testing;
using Vellora.Host;
using Vellora.Host.Input;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Game.Tests.SoftBody;

public class RaycastDraggerTests
{
    private const int NodeLayer = SceneContract.PlayerLayer;
    /// <summary>
    /// The camera looks straight at the node, so a ray through this pixel meets it head on.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(540, 960);

    private readonly HeadlessDriver driver;
    private RigidBody node = null!;
    private RaycastDragger dragger = null!;
    private MeshRenderer marker = null!;

    /// <summary>One node of radius 0.5 at the origin, a camera 10 units away looking at it, and the marker.</summary>
    private RaycastDraggerTests(Vector3 cameraAt, float cameraYaw)
    {
        driver = new HeadlessDriver(new CodeSceneSource(("s", scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.LocalPosition = cameraAt;
            cam.Transform.LocalEulerAngles = new Vector3(0, cameraYaw, 0);
            cam.AddComponent<Camera>();

            var n = scene.CreateObject("Node");
            n.Layer = NodeLayer;
            node = n.AddComponent<RigidBody>();
            // Without gravity the node stays at the origin until a drag moves it, which keeps the
            // expected positions exact.
            node.useGravity = false;
            n.AddComponent<SphereCollider>().radius = 0.5f;

            // a body-less wall on another layer, in front of the node: the ray must not see it
            var wall = scene.CreateObject("Wall");
            // Seen from the default camera at z = −10, the wall's near face is at −3.05. A ray
            // that ignored the layer mask would stop there instead of at the node's surface.
            wall.Transform.LocalPosition = new Vector3(0, 0, -3);
            wall.AddComponent<BoxCollider>().size = new Vector3(30, 30, 0.1f);

            var m = scene.CreateObject("Marker");
            m.Transform.LocalScale = new Vector3(0.2f);
            m.AddComponent<MeshFilter>().primitive = "sphere";
            marker = m.AddComponent<MeshRenderer>();
            dragger = m.AddComponent<RaycastDragger>();
            dragger.m_layer = LayerMask.Of(NodeLayer);
        }
        )));
        driver.Load(0);
        // Set before the first step, so that the first ray already goes through the node.
        driver.Input.MousePosition = ScreenCentre;
        driver.Step();
    }

    /// <summary>
    /// xUnit uses this public constructor for each test case; the private one lets a test place the
    /// camera elsewhere.
    /// </summary>
    public RaycastDraggerTests() : this(new Vector3(0, 0, -10), 0) { }

    private void Press() { driver.Input.SetMouseButton(MouseButton.Left, true); driver.Step(); }
    private void Release() { driver.Input.SetMouseButton(MouseButton.Left, false); driver.Step(); }

    [Fact]
    public void The_marker_follows_the_point_under_the_mouse()
    {
        Assert.True(marker.Enabled);
        // The ray comes from z = −10 and meets the sphere of radius 0.5 at z = −0.5.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -0.5f), marker.Transform.Position) < 1e-3f, $"marker at {marker.Transform.Position}");
    }

    [Fact]
    public void Pressing_over_nothing_grabs_nothing_and_hides_the_marker()
    {
        // Close to a screen corner, where the ray passes well clear of the node.
        driver.Input.MousePosition = new Vector2(10, 10);
        Press();
        Assert.False(dragger.m_drag);
        Assert.False(marker.Enabled);
        Assert.False(node.isKinematic);
    }

    [Fact]
    public void A_held_node_is_kinematic_until_the_button_goes_up()
    {
        Press();
        Assert.True(dragger.m_drag);
        Assert.True(node.isKinematic);
        Assert.Same(node, dragger.m_hit.RigidBody);

        // while held no ray is cast: the marker stays where the grab happened, even over nothing
        driver.Input.MousePosition = new Vector2(10, 10);
        driver.Step();
        Assert.True(marker.Enabled);
        Assert.True(dragger.m_drag);

        Release();
        Assert.False(dragger.m_drag);
        Assert.False(node.isKinematic);
    }

    [Fact]
    public void Press_and_release_in_one_frame_grabs_and_lets_go_at_once()
    {
        driver.Input.SetMouseButton(MouseButton.Left, true);
        driver.Input.SetMouseButton(MouseButton.Left, false);
        driver.Step();
        // The recorded hit proves that the grab took place. Without this line the two checks below
        // would also pass if the click had been missed.
        Assert.Same(node, dragger.m_hit.RigidBody);
        Assert.False(dragger.m_drag);
        Assert.False(node.isKinematic);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, -1f)] // turned right: the camera's right is the world's −z
    public void Mouse_right_drags_the_node_along_the_camera_right_axis(float yaw, float x, float y, float z)
    {
        // Swings the camera around the node by the same yaw it is turned by, so it still faces the
        // node: at 90° it stands at (−10, 0, 0) and looks along +x.
        var camAt = Vector3.Transform(new Vector3(0, 0, -10), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        // A second rig with its own driver, since the instance xUnit made has the default camera.
        var t = new RaycastDraggerTests(camAt, yaw);
        t.Press();
        Assert.True(t.dragger.m_drag);
        t.driver.Input.MouseAxes = new Vector2(1, 0);
        t.driver.Step();
        // One axis unit moves the node one world unit along the camera's right: to (1, 0, 0) at
        // yaw 0 and to (0, 0, −1) at yaw 90.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), t.node.Position) < 1e-3f, $"node at {t.node.Position}");

        t.driver.Input.MouseAxes = new Vector2(0, 2);
        t.driver.Step();
        // Vertical movement adds to the earlier drag: y becomes 2 while x and z keep the values
        // from the first step.
        Assert.True(Vector3.Distance(new Vector3(x, 2, z), t.node.Position) < 1e-3f, $"node at {t.node.Position}");
    }
}
