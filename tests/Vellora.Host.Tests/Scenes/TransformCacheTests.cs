/*
 * Builds the same four transforms in two scenes, applies one named edit to both and compares what
 * is read afterwards. In the first scene the world values are read before the edit, so a kept
 * value that the edit failed to drop would show up; in the second the test reads nothing until the
 * edit is done. Edits supplies the names, Apply carries them out and Read takes the values to
 * compare.
 */
using Vellora.Host.Tests.Support;

namespace Vellora.Host.Tests.Scenes;

/// <summary>
/// World values are kept between reads: after any edit of a transform or of one of its parents, a read must
/// give bit for bit what the same chain gives when read for the first time.
/// </summary>
public class TransformCacheTests
{
    /// <summary>
    /// Root, Middle and Leaf are nested in that order; Other is a separate root that Middle can be
    /// moved under.
    /// </summary>
    private sealed record Chain(Transform Root, Transform Middle, Transform Leaf, Transform Other);

    /// <summary>
    /// Each transform gets a position other than zero, and the root also a turn and a scale, so
    /// leaving a parent out of a world value changes the result. Both scenes must come from this
    /// one method, or their values could not be compared exactly.
    /// </summary>
    private static Chain Build(Scene scene)
    {
        var root = scene.CreateObject("Root").Transform;
        root.LocalPosition = new Vector3(1, 2, 3);
        root.LocalEulerAngles = new Vector3(10, 20, 30);
        root.LocalScale = new Vector3(2, 2, 2);
        var middle = scene.CreateObject("Middle", root.SceneObject).Transform;
        middle.LocalPosition = new Vector3(0.5f, -1, 4);
        middle.LocalEulerAngles = new Vector3(0, 45, 0);
        var leaf = scene.CreateObject("Leaf", middle.SceneObject).Transform;
        leaf.LocalPosition = new Vector3(0, 0.25f, -2);
        leaf.LocalScale = new Vector3(1, 3, 1);
        var other = scene.CreateObject("Other").Transform;
        other.LocalPosition = new Vector3(-7, 0, 1);
        other.LocalEulerAngles = new Vector3(0, 0, 90);
        return new Chain(root, middle, leaf, other);
    }

    /// <summary>
    /// Each name must match a case in Apply, which does nothing for a name it does not know.
    /// </summary>
    public static TheoryData<string> Edits => new()
    {
        "root moved", "root turned", "root scaled", "middle moved in world space", "middle turned in world space",
        "middle taken out to the top", "middle put under the other root", "leaf moved", "other root moved after the move",
        "root translated", "leaf written by the physics",
    };

    private static void Apply(string edit, Chain c)
    {
        switch (edit)
        {
            case "root moved": c.Root.LocalPosition = new Vector3(-3, 5, 0.5f); break;
            case "root turned": c.Root.Rotate(Vector3.UnitX, 33); break;
            case "root scaled": c.Root.LocalScale = new Vector3(0.5f, 1, 4); break;
            case "middle moved in world space": c.Middle.Position = new Vector3(9, 9, 9); break;
            case "middle turned in world space": c.Middle.Rotation = Quaternion.CreateFromYawPitchRoll(1, 0.2f, -0.4f); break;
            case "middle taken out to the top": c.Middle.SetParent(null); break;
            case "middle put under the other root": c.Middle.SetParent(c.Other); break;
            case "leaf moved": c.Leaf.LocalPosition = new Vector3(1, 1, 1); break;
            // The second edit is made to the new parent, so Middle and Leaf must follow Other from
            // now on and no longer Root.
            case "other root moved after the move":
                c.Middle.SetParent(c.Other);
                c.Other.LocalPosition = new Vector3(0, 100, 0);
                break;
            case "root translated": c.Root.Translate(new Vector3(0, 0, 2)); break;
            case "leaf written by the physics": c.Leaf.SetWorldFromPhysics(new Vector3(4, -2, 8), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)); break;
        }
    }

    /// <summary>
    /// Values of different types go into one object array, so a single assertion can compare them
    /// all.
    /// </summary>
    private static object[] Read(Transform t) =>
        [t.Position, t.Rotation, t.LossyScale, t.LocalToWorldMatrix, t.WorldToLocalMatrix, t.EulerAngles, t.TransformPoint(new Vector3(1, 2, 3))];

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_read_after_an_edit_above_or_at_a_transform_equals_a_first_read(string edit)
    {
        // Filled in by the builders: warm is ready once Load(0) returns, fresh once Load(1) does.
        Chain warm = null!, fresh = null!;
        var d = TestScenes.Driver(s => warm = Build(s), s => fresh = Build(s));
        d.Load(0);
        // every world value read once, so each is kept
        foreach (var t in new[] { warm.Root, warm.Middle, warm.Leaf, warm.Other }) Read(t);
        Apply(edit, warm);
        // ToArray makes the reads happen now, before the driver goes on to the second scene; a
        // lazy query would put them off until the final assertion.
        var afterWarm = new[] { warm.Root, warm.Middle, warm.Leaf, warm.Other }.Select(Read).ToArray();

        d.Load(1);
        Apply(edit, fresh);
        var afterFresh = new[] { fresh.Root, fresh.Middle, fresh.Leaf, fresh.Other }.Select(Read).ToArray();

        Assert.Equal(afterFresh, afterWarm);
    }
}
