/*
 * Checks that ActiveInHierarchy stays right when flags or parents change after it has been read.
 * Each row of Edits names an edit and the flags expected for a chain of root, middle and leaf. The
 * test builds the chain beside a switched-off object, reads every flag once, applies the named
 * edit and compares all four flags.
 */
using Vellora.Host.Tests.Support;

namespace Vellora.Host.Tests.Scenes;

/// <summary>Whether an object is active in the hierarchy is kept between reads; every edit that can change it must show.</summary>
public class ActiveInHierarchyTests
{
    /// <summary>
    /// The name must match a case label in the test's switch exactly, since an unmatched name makes
    /// no edit; "nothing" relies on that.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Edits => new()
    {
        // edit, then: root, middle, leaf active in the hierarchy
        { "nothing", true, true, true },
        { "root switched off", false, false, false },
        { "middle switched off", true, false, false },
        { "middle switched off and on again", true, true, true },
        { "leaf moved under the switched-off other", true, true, false },
        { "middle moved to the top, then root switched off", false, true, true },
        { "root switched off, then middle switched off and root on", true, false, false },
        { "middle made a template", true, false, false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_read_after_an_edit_gives_the_flags_of_the_object_and_every_parent(string edit, bool root, bool middle, bool leaf)
    {
        SceneObject r = null!, m = null!, l = null!, other = null!;
        var d = TestScenes.Driver(s =>
        {
            r = s.CreateObject("Root");
            m = s.CreateObject("Middle", r);
            l = s.CreateObject("Leaf", m);
            other = s.CreateObject("Other");
            other.SetActive(false);
        });
        d.Load(0);
        SceneObject[] all = [r, m, l, other];
        // Reading first gives each object an answer to keep; without it the later reads could be
        // computed afresh and a stale answer would go unnoticed.
        foreach (var o in all) _ = o.ActiveInHierarchy;

        switch (edit)
        {
            case "root switched off": r.SetActive(false); break;
            case "middle switched off": m.SetActive(false); break;
            // The read between the two edits makes the leaf's inactive answer the kept one, so
            // switching back on has to replace it.
            case "middle switched off and on again": m.SetActive(false); _ = l.ActiveInHierarchy; m.SetActive(true); break;
            case "leaf moved under the switched-off other": l.Transform.SetParent(other.Transform); break;
            // Once detached, middle and leaf no longer depend on root, so switching root off must
            // leave both active.
            case "middle moved to the top, then root switched off": m.Transform.SetParent(null); _ = l.ActiveInHierarchy; r.SetActive(false); break;
            case "root switched off, then middle switched off and root on":
                r.SetActive(false);
                _ = l.ActiveInHierarchy;
                m.SetActive(false);
                // Root's return must not revive the leaf, because middle's own flag is off by now.
                r.SetActive(true);
                break;
            case "middle made a template": m.IsTemplate = true; break;
        }

        Assert.Equal((root, middle, leaf, false), (r.ActiveInHierarchy, m.ActiveInHierarchy, l.ActiveInHierarchy, other.ActiveInHierarchy));
    }
}
