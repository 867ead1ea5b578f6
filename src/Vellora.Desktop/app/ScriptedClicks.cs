/*
 * Run compares the elapsed seconds with each entry and hands those due to Press, which looks up
 * the button, checks it and logs the outcome.
 */
using Vellora.Host;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>The --click presses: at their moment, the button on the named object is pressed as a click would.</summary>
internal sealed class ScriptedClicks(IReadOnlyList<ScriptedClick> clicks, IDebugLog log)
{
    private readonly bool[] done = new bool[clicks.Count];

    public void Run(Scene? scene, double elapsed)
    {
        for (int i = 0; i < clicks.Count; i++)
        {
            // The 1e-6 slack lets a click at 0.5 fire when elapsed has only reached 0.4999995.
            if (done[i] || elapsed + 1e-6 < clicks[i].At) continue;
            // Marked before the press, so one that is ignored is not retried next frame.
            done[i] = true;
            Press(scene, clicks[i].Path, log);
        }
    }

    public static bool Press(Scene? scene, string path, IDebugLog log)
    {
        // Find is tried only when FindPath gives null.
        var obj = scene?.FindPath(path) ?? scene?.Find(path);
        var button = obj?.GetComponent<Button>();
        if (button is null)
        {
            log.Log($"click {path}: no button there{(obj is null ? " (no such object)" : "")}; ignored");
            return false;
        }
        if (!button.IsClickable)
        {
            log.Log($"click {path}: the button is hidden or not interactable; ignored");
            return false;
        }
        log.Log($"click {path}");
        button.Click();
        return true;
    }
}
