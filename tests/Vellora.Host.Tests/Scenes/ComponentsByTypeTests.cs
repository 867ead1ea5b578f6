/*
 * Checks that a scene's list of labels follows edits to its tree. The test loads two parents with
 * labelled children and a labelled template, asks for the labels once, makes one edit and steps a
 * frame. It then walks the tree itself and requires the same labels in the same order from both
 * All and ComponentsInOrder.
 */
using Vellora.Host.Tests.Support;
using Vellora.Host.UI;

namespace Vellora.Host.Tests.Scenes;

/// <summary>The front end asks for a kind of component every frame; the answer is kept, so every edit to the tree must show in it.</summary>
public class ComponentsByTypeTests
{
    [Theory]
    [InlineData("nothing")]
    [InlineData("a copy joins")]
    [InlineData("an object is removed")]
    [InlineData("a component is added")]
    [InlineData("an object moves from one parent to another")]
    [InlineData("a root moves under another")]
    public void Labels_asked_for_after_an_edit_are_the_trees_own_in_scene_order(string edit)
    {
        SceneObject a = null!, b = null!, template = null!;
        var d = TestScenes.Driver(s =>
        {
            a = s.CreateObject("A");
            s.CreateObject("A1", a).AddComponent<Label>();
            s.CreateObject("A2", a).AddComponent<Label>();
            b = s.CreateObject("B");
            s.CreateObject("B1", b).AddComponent<Label>();
            template = s.CreateObject("Template");
            template.IsTemplate = true;
            template.AddComponent<Label>();
        });
        var scene = d.Load(0);
        d.Step();
        // Makes the scene answer before the edit, so that a kept list exists which the edit must
        // outdate.
        _ = scene.All<Label>();

        switch (edit)
        {
            case "a copy joins": scene.Copy(template, Vector3.Zero, Quaternion.Identity); break;
            case "an object is removed": scene.Remove(a.Transform.GetChild(0).SceneObject); break;
            case "a component is added": scene.CreateObject("C").AddComponent<Label>(); break;
            case "an object moves from one parent to another": a.Transform.GetChild(0).SetParent(b.Transform); break;
            case "a root moves under another": a.Transform.SetParent(b.Transform); break;
        }
        d.Step();

        var expected = new List<Label>();
        // Depth first, parent before children and siblings by child index, which is the order the
        // scene must give. Only destroyed objects are skipped, with their subtrees; inactive and
        // template flags are not looked at.
        void Walk(SceneObject o)
        {
            if (o.IsDestroyed) return;
            // Takes one label per object, which is enough because no object here is given two.
            if (o.GetComponent<Label>() is { } l) expected.Add(l);
            for (int i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).SceneObject);
        }
        foreach (var root in scene.Roots) Walk(root);
        Assert.Equal(expected, scene.All<Label>());
        // A second route to the same answer: filtering the full ordered component list must agree
        // with the lookup by type.
        Assert.Equal(expected, scene.ComponentsInOrder.OfType<Label>());
    }
}
