/*
 * Checks how a scene file's reference picks one of several components of the same kind on an
 * object. Load writes a small project to a temporary directory, with three springs of strength 1,
 * 2 and 3 on Node and a SpringList whose references come from the test. It then loads scene 0
 * through the headless driver, and the tests inspect either the filled array or the load error.
 */
using Vellora.Host.Physics;
using Vellora.Host.Testing;
using Vellora.Host.Tests.Support;

namespace Vellora.Host.Tests.Scenes;

public class ComponentIndexReferenceTests
{
    /// <summary>Holds references to the springs of one object.</summary>
    public sealed class SpringList : Component
    {
        public SpringJoint[] springs = [];
    }

    /// <summary>
    /// Exactly one half of the result is set: the scene on success, the error on a
    /// SceneLoadException; any other exception fails the test.
    /// </summary>
    private static (Scene? scene, SceneLoadException? error) Load(string springRefs)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("build.json"), """{ "scenes": ["s.scene.json"] }""");
        File.WriteAllText(dir.File("s.scene.json"), $$"""
            { "objects": [
              { "name": "Node", "components": [
                  { "type": "RigidBody" },
                  { "type": "SpringJoint", "spring": 1 },
                  { "type": "SpringJoint", "spring": 2 },
                  { "type": "SpringJoint", "spring": 3 } ] },
              { "name": "Holder", "components": [ { "type": "SpringList", "springs": [{{springRefs}}] } ] }
            ] }
            """);
        var registry = Fixtures.Registry();
        // The scene file names this test-only component by type, so it is registered before the
        // load.
        registry.Register<SpringList>();
        var driver = new HeadlessDriver(new SceneFileSource(dir.Path, registry));
        try { return (driver.Load(0), null); }
        catch (SceneLoadException ex) { return (null, ex); }
    }

    [Fact]
    public void Index_picks_the_nth_component_of_that_kind_on_the_object()
    {
        var (scene, error) = Load("""
            { "path": "Node", "component": "SpringJoint", "index": 2 },
            { "path": "Node", "component": "SpringJoint" },
            { "path": "Node", "index": 1 }
            """);
        Assert.Null(error);
        var springs = scene!.Find("Holder")!.GetComponent<SpringList>()!.springs;
        // Indexes count from 0 within the kind, and a missing index means the first. Without a
        // component name, index 1 still gives strength 2: the RigidBody ahead of the springs is
        // not counted.
        Assert.Equal([3f, 1f, 2f], springs.Select(s => s.spring));
    }

    /// <summary>
    /// Three springs allow 0 to 2, so 3 is well formed but too high and its message gives the
    /// count; a negative or quoted index is rejected as a malformed reference.
    /// </summary>
    [Theory]
    [InlineData("""{ "path": "Node", "component": "SpringJoint", "index": 3 }""", "has 3 SpringJoint, so no index 3")]
    [InlineData("""{ "path": "Node", "component": "SpringJoint", "index": -1 }""", "expected a path")]
    [InlineData("""{ "path": "Node", "component": "SpringJoint", "index": "1" }""", "expected a path")]
    public void Index_out_of_range_or_malformed_is_a_load_fault(string reference, string message)
    {
        var (_, error) = Load(reference);
        Assert.NotNull(error);
        Assert.Contains(message, error!.Message);
    }
}
