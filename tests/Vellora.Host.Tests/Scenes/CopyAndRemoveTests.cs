/*
 * Covers copying a template, delayed removal and Euler angle conversion. The copy test fills a
 * Holder with references inside and outside the template, copies it and checks what was repointed,
 * shared or duplicated. The removal tests step the driver by 0.1 and watch IsDestroyed against the
 * game clock. The angle test sets a transform's angles and compares the rotations, since different
 * angles can describe the same turn.
 */
using Vellora.Host.Tests.Support;
using Vellora.Host.UI;

namespace Vellora.Host.Tests.Scenes;

public class CopyAndRemoveTests
{
    /// <summary>
    /// Has one field for each shape a copy must handle: single references, arrays, a list, a
    /// dictionary, a binding and plain values. OnStart counts its calls, so a start on the template
    /// would show.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? inside;
        public Transform? insideTransform;
        public Label? insideLabel;
        public SceneObject? outside;
        public SceneObject[] several = [];
        public Binding[] onClick = [];
        public List<SceneObject> list = new();
        public Dictionary<string, int> counts = new();
        public int speed;
        public int starts;
        public void Ping() { }
        public override void OnStart() => starts++;
    }

    [Fact]
    public void A_copy_has_the_templates_children_and_current_values_with_inner_references_repointed()
    {
        Holder template = null!;
        SceneObject camera = null!;
        var d = TestScenes.Driver(scene =>
        {
            camera = scene.CreateObject("Main Camera");
            var root = scene.CreateObject("Enemy");
            root.IsTemplate = true;
            root.Tag = "Enemigo";
            root.Layer = 10;
            var eye = scene.CreateObject("Eye", root);
            eye.Transform.LocalPosition = new Vector3(0, 1, 0);
            eye.AddComponent<Label>().Text = "o";
            scene.CreateObject("Hidden", root).SetActive(false);
            template = root.AddComponent<Holder>();
            template.inside = eye;
            template.insideTransform = eye.Transform;
            template.insideLabel = eye.GetComponent<Label>();
            template.outside = camera;
            // Mixes an inner and an outer reference, so repointing has to be decided per element:
            // the copy must hold its own eye but the same camera.
            template.several = [eye, camera];
            template.list.Add(eye);
            template.counts["a"] = 1;
            // The binding targets the template's own Holder; in the copy it must target the copy's
            // Holder, or a click there would call Ping on the template.
            template.onClick = [new Binding(template, typeof(Holder).GetMethod(nameof(Holder.Ping))!)];
        });
        var scene = d.Load(0);
        d.Step();
        template.speed = 42; // values as they are now, not as loaded

        var copy = scene.Copy(template.SceneObject, new Vector3(3, 4, 5), Quaternion.Identity);
        d.Step();
        var h = copy.GetComponent<Holder>()!;
        var eyeCopy = copy.Transform.FindChild("Eye")!.SceneObject;

        Assert.Equal(("Enemy", "Enemigo", 10, false), (copy.Name, copy.Tag, copy.Layer, copy.IsTemplate));
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.Transform.FindChild("Hidden")!.SceneObject.ActiveSelf);
        // The eye's local offset (0, 1, 0) added to the copy's position (3, 4, 5), with no
        // rotation.
        Assert.Equal(new Vector3(3, 5, 5), eyeCopy.Transform.Position);
        Assert.Equal(42, h.speed);
        Assert.Same(eyeCopy, h.inside);
        Assert.Same(eyeCopy.Transform, h.insideTransform);
        Assert.Same(eyeCopy.GetComponent<Label>(), h.insideLabel);
        Assert.Equal("o", h.insideLabel!.Text);
        Assert.Same(camera, h.outside);
        Assert.Equal([eyeCopy, camera], h.several);
        Assert.Same(h, h.onClick[0].Target);
        Assert.Equal([eyeCopy], h.list);
        h.list.Add(camera);
        h.counts["a"] = 2;
        Assert.Single(template.list); // the copy's collections are its own
        Assert.Equal(1, template.counts["a"]);
        Assert.Equal((1, 0), (h.starts, template.starts)); // the copy starts, the template never
        // The template carries the same tag, yet a search by tag must return the copy alone.
        Assert.Equal([copy], scene.FindAllWithTag("Enemigo"));
    }

    /// <summary>
    /// Columns are the two requested delays and the expected one. The earlier wins in either order:
    /// 2 then 1 gives 1, and 1 then 3 also gives 1. A delay of 0 is seen at 0.1, after the next
    /// step.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f)]
    [InlineData(1f, 3f, 1f)]
    [InlineData(1f, 0f, 0f)]
    public void A_delayed_removal_happens_at_the_earliest_requested_time(float first, float second, float removedAt)
    {
        var log = new CallLog();
        var d = TestScenes.Driver(scene => scene.Rec("Bubble", log));
        var scene = d.Load(0);
        d.Step(dt: 0.1f);
        var bubble = scene.Find("Bubble")!;
        double t0 = d.Clock.GameTime;
        scene.Remove(bubble, first);
        scene.Remove(bubble, second);
        double? goneAt = null;
        // Forty steps of 0.1 cover 4 seconds, beyond the longest delay of 3, so a removal at the
        // wrong request's time is measured and reported as a wrong number.
        for (int i = 0; i < 40 && goneAt is null; i++)
        {
            d.Step(dt: 0.1f);
            if (bubble.IsDestroyed) goneAt = d.Clock.GameTime - t0;
        }
        Assert.Equal(Math.Max(removedAt, 0.1), goneAt!.Value, 3); // the first frame after the request at the soonest
        Assert.Null(scene.Find("Bubble"));
        // Two requests were made, but the object must be destroyed only once.
        Assert.Equal(1, log.Count(l => l == "Bubble.destroy"));
    }

    [Fact]
    public void Delayed_removals_wait_on_game_time()
    {
        var d = TestScenes.Driver(scene => scene.CreateObject("Bubble"));
        var scene = d.Load(0);
        var bubble = scene.Find("Bubble")!;
        scene.Remove(bubble, 0.5f);
        d.Clock.TimeScale = 0;
        // Twenty steps of 0.1 would be 2 seconds, well past the delay of 0.5, but with a time
        // scale of 0 game time stands still. The five steps after it resumes add up to just the
        // 0.5 needed.
        d.Step(20, 0.1f);
        Assert.False(bubble.IsDestroyed);
        d.Clock.TimeScale = 1;
        d.Step(5, 0.1f);
        Assert.True(bubble.IsDestroyed);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(90, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(30, 200, 310)]
    [InlineData(350, 10, 20)]
    public void Euler_angles_round_trip_through_the_rotation(float x, float y, float z)
    {
        var d = TestScenes.Driver(scene => scene.CreateObject("A"));
        var t = d.Load(0).Find("A")!.Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        var again = MathUtil.FromEulerDegrees(back);
        // same rotation (q and -q are the same turn), angles in [0, 360)
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 0.9999f, $"{back}");
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        if (x == 0 && y == 90 && z == 0) Assert.Equal(1, t.Forward.X, 5); // +z turned 90° about y is +x
    }
}
