using Vellora.Host.Media;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;
using Vellora.Host.Testing;
using Vellora.Host.Tests.Support;
using Vellora.Host.UI;

namespace Vellora.Host.Tests.Scenes;

public class SceneLoaderTests
{
    /// <summary>
    /// Makes a new source and driver on each call, over a folder under Fixtures, with the registry
    /// that also knows Probe and the clips click and pop.
    /// </summary>
    private static HeadlessDriver Driver(string folder) => new(new SceneFileSource(Fixtures.Folder(folder), Fixtures.Registry()));

    [Fact]
    public void Scene_file_sets_every_kind_of_value_and_resolves_references_by_path()
    {
        var d = Driver("scenes");
        var scene = d.Load(0);
        Assert.Equal("main", scene.Name);

        var cam = scene.Find("Main Camera")!;
        Assert.Equal("MainCamera", cam.Tag);
        Assert.Equal(3, cam.Layer);
        Assert.Equal(new Vector3(0, 14.67f, -10), cam.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), cam.Transform.LocalScale);
        // Compared to four decimal places, because a turn worked out in floats need not give
        // exactly 1.
        Assert.Equal(1, cam.Transform.Forward.X, 4); // 90° about y turns +z into +x
        Assert.Equal(55, cam.GetComponent<Camera>()!.fieldOfView);
        Assert.Same(cam.GetComponent<Camera>(), scene.MainCamera);
        Assert.Equal(new Vector3(0, 4, 0), cam.GetComponent<PhysicsSettings>()!.gravity);

        var p = cam.GetComponent<Probe>()!;
        var score = scene.FindPath("Canvas/HUD/Score")!;
        var ball = scene.Find("Ball")!;
        // The tuples compare member by member, so one assertion covers a whole number, a fraction,
        // a flag, text outside ASCII and an enum name.
        Assert.Equal((7, 2.5f, true, "¡hola!", Mood.Angry), (p.count, p.speed, p.flag, p.word, p.mood));
        Assert.Equal((new Vector3(1, 2, 3), new Vector2(4, 5)), (p.offset, p.size));
        // The comparison is exact: 128 / 255 is about 0.502, which is what hex 80 gives as a
        // colour channel, so a loader that rounded it to 0.5 would fail here.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), p.shade);
        // The type of the field decides what a path yields: the object itself for target, its
        // Transform for anchor, and the matching component for label and collider. Assert.Same
        // demands the scene's own instances, not equal copies.
        Assert.Same(score, p.target);
        Assert.Same(scene.Find("Canvas")!.Transform, p.anchor);
        Assert.Same(score.GetComponent<Label>(), p.label);
        Assert.Same(ball.GetComponent<SphereCollider>(), p.collider);
        // Order counts here: the array must hold Ball first and HUD second.
        Assert.Equal([ball, scene.FindPath("Canvas/HUD")!], p.group);
        Assert.Same(score.GetComponent<Label>(), Assert.Single(p.labels));
        // Hits is a property while the other members checked are fields, so this covers the
        // loader's second way of setting a value.
        Assert.Equal(3, p.Hits);

        var label = score.GetComponent<Label>()!;
        Assert.Equal(("0", 64f, TextAlign.Left, new Color(1, 1, 0)), (label.Text, label.fontSize, label.align, label.color));
        Assert.False(scene.FindPath("Canvas/HUD")!.GetComponent<Panel>()!.shown);
        var states = score.GetComponent<Animator>()!.states;
        // Reaches through an array of states into an array of scale keys, which shows that nested
        // lists of objects are filled in as well.
        Assert.Equal(("Idle", 2f, 1.5f), (states[0].name, states[0].duration, states[0].scale[1].value));

        // included objects come after the file's own, in order
        Assert.Equal(["Main Camera", "Canvas", "Ball", "Coin"], scene.Roots.Select(r => r.Name));
        // Find returned this object although it is inactive; a template, by contrast, is skipped
        // by Find.
        Assert.False(ball.ActiveSelf);
        Assert.Equal(2, ball.GetComponent<RigidBody>()!.mass);
    }

    [Fact]
    public void Click_and_pointer_bindings_call_the_named_method()
    {
        var d = Driver("scenes");
        var scene = d.Load(0);
        d.Step();
        var probe = scene.Find("Main Camera")!.GetComponent<Probe>()!;
        var score = scene.FindPath("Canvas/HUD/Score")!;
        var button = score.GetComponent<Button>()!;
        // The file leaves the button not interactable and the HUD panel not shown, so both are
        // switched on before Click is expected to return true.
        Assert.False(button.interactable);
        button.interactable = true;
        scene.FindPath("Canvas/HUD")!.GetComponent<Panel>()!.shown = true;
        Assert.True(button.Click());
        score.GetComponent<EventTrigger>()!.Fire(PointerEvent.PointerDown);
        // Two means one call from Click and one from PointerDown, both reaching Probe.Poke, the
        // method that raises the count.
        Assert.Equal(2, probe.clicks);
    }

    [Fact]
    public void A_template_never_starts_but_its_copies_do_with_inner_references_repointed()
    {
        var d = Driver("scenes");
        var scene = d.Load(0);
        d.Step();
        var probe = scene.Find("Main Camera")!.GetComponent<Probe>()!;

        // the template is found by path for references, but never by name, never active, never started
        var coin = scene.FindPath("Coin")!;
        Assert.True(coin.IsTemplate);
        Assert.Null(scene.Find("Coin"));
        Assert.False(coin.ActiveInHierarchy);
        // A field that refers to a template gets the template itself, not a copy, so that it can
        // be handed to Copy later.
        Assert.Same(coin, probe.prefab);
        Assert.False(coin.GetComponent<Probe>()!.Started);

        var copy = scene.Copy(coin, new Vector3(5, 0, 0), Quaternion.Identity);
        // The copy is made between frames, so a step has to run before its Started flag is
        // checked.
        d.Step();
        Assert.True(copy.GetComponent<Probe>()!.Started);
        // In the template, target points at its own child Shine. The copy must point at the copy's
        // Shine; otherwise a script on the copy would act on the template.
        Assert.Same(copy.Transform.FindChild("Shine")!.SceneObject, copy.GetComponent<Probe>()!.target);
    }

    [Fact]
    public void Every_fault_of_a_scene_is_reported_together_with_file_object_component_and_field()
    {
        // Loading has to go on after a fault and gather the rest, so that one attempt shows an
        // author the whole list.
        var d = Driver("faulty");
        var ex = Assert.Throws<SceneLoadException>(() => d.Load(0));
        // A message gives the file, the object path, the component and field where there is one,
        // and then the fault. Faults in the included faulty.part.json carry that file's name, not
        // the name of the scene that includes it. Probe.Secret is public but takes and returns an
        // int, so it cannot serve as a click handler.
        string[] expected =
        [
            "faulty.scene.json: Canvas/HUD/Score: layer: expected a layer from 0 to 31, found 40",
            "faulty.scene.json: Canvas/HUD/Score: Label.colour: Label has no such field or settable property",
            "faulty.scene.json: Main Camera: unknown key \"positon\"",
            "faulty.scene.json: Main Camera: unknown component type \"Camra\"",
            "faulty.scene.json: Canvas/HUD/Score: Label.fontSize: expected a number, found \"big\"",
            "faulty.scene.json: Canvas/HUD/Score: Label.align: expected one of Left, Center, Right, found \"Middle\"",
            "faulty.scene.json: Canvas/HUD/Score: Button.onClick[0]: \"Main Camera\": Probe has no public method Secret() that takes nothing and returns nothing",
            "faulty.scene.json: Main Camera: Probe.count: expected a whole number, found 1.5",
            "faulty.scene.json: Main Camera: Probe.label: no object at \"Canvas/HUD/Missing\"",
            "faulty.scene.json: Main Camera: Probe.collider: \"Canvas\" has no SphereCollider",
            "faulty.scene.json: Main Camera: Probe.tint: expected a colour [r, g, b] or [r, g, b, a] (0 to 1) or \"#rrggbb\" / \"#rrggbbaa\", found \"#12345\"",
            "faulty.scene.json: Main Camera: Probe.offset: expected [x, y, z] of numbers, found [1, \"a\", 3]",
            "faulty.part.json: Extra: Animator.states[0].duraton: AnimationState has no such field or settable property",
            "faulty.part.json: Extra: Animator.defaultState: no state named \"Nope\"",
            "faulty.part.json: Extra: SoundSource.clip: no clip named \"clik\" (click, pop)",
            "faulty.part.json: Extra: BoxCollider.friction: must be finite and not negative, got -0.5",
        ];
        // Both sides are sorted, so the order of reporting is free, but a missing, extra or
        // reworded message fails the test.
        Assert.Equal(expected.Order(), ex.Errors.Order());
        // The driver is new, so null here shows that the half-read scene was not made current.
        Assert.Null(d.Host.CurrentScene);
    }

    // Faults in the files themselves (not JSON, a bad include, a part missing) are found when the build list
    // is read, before any scene loads, and name the listed scene they came through; those in the objects are
    // found when the scene loads.
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" ", null, "build.json: scenes[0]: bad.scene.json: not valid JSON (line 1")]
    [InlineData("{ \"include\": [\"../elsewhere.json\"], \"objects\": [] }", null, "build.json: scenes[0]: bad.scene.json: include: \"../elsewhere.json\" must be a file in the same folder")]
    [InlineData("{ \"include\": [\"bad.scene.json\"] }", null, "build.json: scenes[0]: bad.scene.json: include: \"bad.scene.json\" includes itself")]
    [InlineData("{ \"include\": \"part.json\" }", null, "build.json: scenes[0]: bad.scene.json: include: expected an array of file names, found \"part.json\"")]
    [InlineData("{ \"include\": [\"part.json\"] }", null, "build.json: scenes[0]: bad.scene.json: include: part.json: not found in ")]
    [InlineData("{ \"include\": [\"part.json\"] }", "{ \"objects\": [", "build.json: scenes[0]: bad.scene.json: include: part.json: not valid JSON (line 1")]
    [InlineData("{ \"include\": [\"part.json\"] }", "{ \"include\": [\"bad.scene.json\"] }",
        "build.json: scenes[0]: bad.scene.json: include: part.json: include: \"bad.scene.json\" includes itself (bad.scene.json → part.json → bad.scene.json)")]
    [InlineData("{ \"objects\": [ { \"tag\": \"x\" } ] }", null, "bad.scene.json: objects[0]: has no \"name\"")]
    [InlineData("{ \"include\": [\"part.json\"] }", "{ \"objects\": [ { \"name\": \"A\", \"layer\": 99 } ] }", "part.json: A: layer: expected a layer from 0 to 31, found 99")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" }, { \"name\": \"A\" }, { \"name\": \"B\", \"components\": [ { \"type\": \"Probe\", \"target\": \"A\" } ] } ] }", null,
        "bad.scene.json: B: Probe.target: \"A\" names 2 objects; a reference needs a unique path")]
    public void Malformed_files_are_named_faults_not_crashes(string text, string? part, string expectedStart)
    {
        string dir = Directory.CreateTempSubdirectory("vellora-scenes-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "build.json"), "{ \"scenes\": [\"bad.scene.json\"] }");
            File.WriteAllText(Path.Combine(dir, "bad.scene.json"), text);
            if (part != null) File.WriteAllText(Path.Combine(dir, "part.json"), part);
            var ex = Assert.Throws<SceneLoadException>(() => new HeadlessDriver(new SceneFileSource(dir, Fixtures.Registry())).Load(0));
            Assert.StartsWith(expectedStart, Assert.Single(ex.Errors));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Build_list_gives_indices_and_names_and_rejects_unknown_indices()
    {
        var source = new SceneFileSource(Fixtures.Folder("scenes"), Fixtures.Registry());
        Assert.Equal(2, source.Count);
        Assert.Equal("second", source.NameOf(1));
        var d = new HeadlessDriver(source);
        d.Load(0);
        // The change is only requested here; the new scene is checked after the next Step.
        d.Host.LoadScene(1);
        d.Step();
        Assert.Equal("second", d.Scene.Name);
        // With two scenes the valid indices are 0 and 1, so 2 is the first one out of range. The
        // call itself must throw, without waiting for a step.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => d.Host.LoadScene(2));
        Assert.Contains("no scene has build index 2", ex.Message);
    }
}
