/*
 * Pins the names, tags, layers and references of the game scene that are found by path or by
 * component. The tests build the scene through GameFixture and mostly just read it; the first one
 * also plays on for five seconds. Load is enough where the built objects are inspected, while
 * StartGame is used where the scene should already be running. Anything renamed or reordered in
 * the scene has to be changed here and in the code that looks it up.
 */
using Molvex;
using Vellora.Host.Media;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game.Tests.Scenes;

/// <summary>What the other rooms look up in the game scene by name, tag and layer.</summary>
public class GameSceneContractTests
{
    /// <summary>
    /// The 26 in this path has to agree with BallGenerator.CentreIndex; the ball test checks that
    /// both lead to the same body.
    /// </summary>
    private const string Centre = "Bola/MolvexSoftbodyNode_26";

    [Fact]
    public void Game_scene_is_build_index_1_and_runs_without_a_fault()
    {
        using var g = new GameFixture();
        Assert.Equal("game", g.Scenes.NameOf(GameFixture.GameScene));
        g.StartGame();
        g.RunSeconds(5);
        Assert.Equal(0, g.Host.ErrorCount);
        // Mapping trouble is looked for in the log as well, since the error count alone might not
        // tell of it.
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("MappingMissing", StringComparison.Ordinal));
    }

    [Fact]
    public void Main_camera_carries_the_run_controller_a_click_and_the_follow()
    {
        using var g = new GameFixture();
        g.StartGame();
        var camera = g.Scene.MainCamera!;
        Assert.Equal("Main Camera", camera.SceneObject.Name);
        Assert.NotNull(camera.GetComponent<Vellora.Game.Menu>());
        Assert.NotNull(camera.GetComponent<MovimientoCamara>());
        Assert.Equal("click", camera.GetComponent<SoundSource>()!.clip);
        // The follow must hold this very transform, since an equal position on another node would
        // soon drift apart from the centre.
        Assert.Same(g.Find(Centre).Transform, camera.GetComponent<MovimientoCamara>()!.bolaPuntoCentral);
        Assert.True(g.Scene.Physics.Gravity.Y > 0, "the water lifts the ball");
    }

    [Fact]
    public void Portrait_view_keeps_the_shaft_in_sight_and_the_limits_on_its_edges()
    {
        using var g = new GameFixture();
        g.StartGame();
        var camera = g.Scene.MainCamera!;
        var screen = new Vector2(1080, 1920);
        float y = camera.Transform.Position.Y;

        // The points lie at camera height and depth 0, 5.5 to either side, and both must land
        // within the 1080 pixels of width.
        foreach (float x in new[] { -5.5f, 5.5f })
            Assert.InRange(camera.WorldToScreenPoint(new Vector3(x, y, 0), screen).X, 0f, 1080f);
        // Screen Y grows upwards: the lower limit belongs at 0 and the upper one at 1920, each
        // within a pixel. Changing the camera's distance or field of view means moving the limits
        // too.
        Assert.InRange(camera.WorldToScreenPoint(g.Find(SceneContract.LowerCameraLimit).Transform.Position, screen).Y, -1f, 1f);
        Assert.InRange(camera.WorldToScreenPoint(g.Find("LimiteCamaraPorArriba").Transform.Position, screen).Y, 1919f, 1921f);
    }

    [Fact]
    public void Ball_nodes_are_player_bodies_on_layer_10_with_the_centre_carrying_the_shield()
    {
        using var g = new GameFixture();
        g.Load();
        var skin = g.Find("Bola");
        var model = skin.GetComponent<PhysXMassSpringModel>()!;
        Assert.NotNull(skin.GetComponent<PhysXMeshUpdater>());
        Assert.NotNull(skin.GetComponent<MeshRenderer>());
        // Each direct child of the ball counts as a node, so an extra object placed under it, and
        // not under a node, breaks this equality.
        Assert.Equal(skin.Transform.ChildCount, model.m_rigidBodiesCount);
        // The model keeps its counts beside its arrays, so they have to be kept equal. The
        // Distinct check below also rules out a joint listed twice.
        Assert.Equal(model.m_rigidBodies.Length, model.m_rigidBodiesCount);
        Assert.Equal(model.m_springJoints.Length, model.m_springsCount);
        Assert.Equal(model.m_springsCount, model.m_springJoints.Distinct().Count());

        foreach (var node in skin.Transform.Children)
        {
            var o = node.SceneObject;
            Assert.Equal((SceneContract.PlayerTag, SceneContract.PlayerLayer), (o.Tag, o.Layer));
            Assert.NotNull(o.GetComponent<RigidBody>());
            Assert.NotNull(o.GetComponent<SphereCollider>());
        }
        // The same centre body is reached in three ways, by path, by index and through
        // MovimientoBola, and they must not come apart.
        Assert.Same(g.Get<RigidBody>(Centre), model.m_rigidBodies[BallGenerator.CentreIndex]);
        Assert.Same(g.Get<RigidBody>(Centre), skin.GetComponent<MovimientoBola>()!.rb);

        var shield = g.Find(Centre + "/EscudoTextura");
        var countdown = g.Find(Centre + "/TextoCuentaAtrasEscudo");
        Assert.False(shield.ActiveSelf);
        Assert.False(countdown.ActiveSelf);
        Assert.Equal("shield", shield.GetComponent<SoundSource>()!.clip);
        Assert.Equal("bubble", shield.GetComponent<MeshRenderer>()!.material);
        Assert.NotNull(countdown.GetComponent<WorldText>());
        // The controller must refer to these instances, because it works on its own fields and not
        // on the path used here.
        Assert.Same(shield, g.Menu.escudoTextura);
        Assert.Same(countdown, g.Menu.textoEnBolaCuentaAtras);
    }

    [Fact]
    public void Skin_is_bound_to_the_surface_nodes_it_was_made_from()
    {
        using var g = new GameFixture();
        g.StartGame();
        var mappings = g.Get<PhysXMeshUpdater>("Bola").mappings;
        // The position in the array is the surface point and the value is its node, so the order
        // matters as much as the contents.
        Assert.Equal(42, mappings.Length);
        for (int i = 0; i < mappings.Length; i++)
            Assert.Equal(BallGenerator.NodeOfSurfacePoint(i), mappings[i]);
    }

    [Fact]
    public void Panels_start_hidden_and_the_hud_shown()
    {
        using var g = new GameFixture();
        g.StartGame();
        // The panel's name is passed as the failure message, so a failing run tells which of the
        // three was showing.
        foreach (var name in new[] { "MenuPausa", "MenuEmergente", "MenuReward" })
            Assert.False(g.Get<Panel>(name).shown, name);
        Assert.True(g.Get<Panel>("MenuJuego").shown);
        Assert.Equal("PauseButton", g.Find("MenuJuego/BotonPausa").Tag);
        Assert.Equal("pause", g.Get<Icon>("MenuJuego/BotonPausa").sprite);
    }
}
