namespace Vellora.Host.Media;

/// <summary>
/// Plays named states (scene data). While disabled it stands still and its object is drawn as at rest.
/// Asking for the state already playing leaves it running from where it is.
/// </summary>
public sealed class Animator : Component
{
    public AnimationState[] states = [];
    /// <summary>The state playing when the scene starts, or empty for none.</summary>
    public string defaultState = "";
    /// <summary>Runs in real time (e.g. a pause button that animates while the game is paused).</summary>
    public bool unscaledTime;

    public AnimationState? Current { get; private set; }
    public float StateTime { get; private set; }

    public override void OnStart()
    {
        if (Current is null && defaultState.Length > 0) Play(defaultState);
    }

    /// <summary>Plays a state; a request for the state already playing does not restart it.</summary>
    public void Play(string stateName)
    {
        if (Current != null && Current.name == stateName) return;
        Current = FindState(stateName);
        StateTime = 0;
    }

    /// <summary>Plays a state from a normalised time on a layer (this host has one layer, 0).</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "animators here have one layer, 0");
        Current = FindState(stateName);
        StateTime = Current is null ? 0 : normalizedTime * Current.duration;
    }

    private AnimationState FindState(string stateName)
    {
        foreach (var s in states)
            if (s.name == stateName) return s;
        throw new ArgumentException($"{SceneObject.Path}: animator has no state \"{stateName}\"");
    }

    public override void OnFrameTick()
    {
        if (Current is null) return;
        StateTime += unscaledTime ? Clock.RealFrameTime : Clock.FrameTime;
        if (!Current.loop && StateTime > Current.duration) StateTime = Current.duration;
    }

    protected internal override void CheckSceneData(List<string> faults)
    {
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i];
            if (s is null) { faults.Add($"states[{i}]: empty"); continue; }
            for (int j = 0; j < i; j++)
                if (states[j]?.name == s.name) faults.Add($"states[{i}]: a second state named \"{s.name}\"");
            if (!(s.duration >= 0)) faults.Add($"states[{i}].duration: must be 0 or more, got {s.duration}");
            CheckKeys(s.scale, i, "scale", faults);
            CheckKeys(s.rotation, i, "rotation", faults);
            CheckKeys(s.alpha, i, "alpha", faults);
            CheckKeys(s.offsetY, i, "offsetY", faults);
        }
        if (defaultState.Length > 0 && Array.FindIndex(states, s => s?.name == defaultState) < 0)
            faults.Add($"defaultState: no state named \"{defaultState}\"");
    }

    private static void CheckKeys(AnimationKey[] keys, int state, string track, List<string> faults)
    {
        // sampling walks the keys in order
        for (int k = 1; k < keys.Length; k++)
            if (keys[k] is null || keys[k - 1] is null || keys[k].time < keys[k - 1].time)
            {
                faults.Add($"states[{state}].{track}[{k}]: keys must be in time order");
                return;
            }
    }

    private float LocalTime => Current is null ? 0 : Current.loop && Current.duration > 0 ? StateTime % Current.duration : StateTime;

    /// <summary>The pose to draw with: scale, rotation in degrees, alpha multiplier, vertical offset.</summary>
    public (float scale, float rotation, float alpha, float offsetY) Pose =>
        Current is null || !IsActiveAndEnabled
            ? (1f, 0f, 1f, 0f)
            : (AnimationState.Sample(Current.scale, LocalTime, 1f), AnimationState.Sample(Current.rotation, LocalTime, 0f),
               AnimationState.Sample(Current.alpha, LocalTime, 1f), AnimationState.Sample(Current.offsetY, LocalTime, 0f));
}
