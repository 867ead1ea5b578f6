namespace Vellora.Host;

/// <summary>
/// Runs a scene's timed sequences. A wait of s seconds resumes on the first frame whose clock
/// (game or real) has reached its start plus s, anchored on the clock, not one frame late.
/// </summary>
public sealed class SequenceRunner
{
    private readonly Clock clock;
    private readonly GameHost host;
    private readonly List<Sequence> running = new();
    private readonly List<Sequence> started = new();
    private bool resuming;

    internal SequenceRunner(GameHost host)
    {
        this.host = host;
        clock = host.Clock;
    }

    public int Count => running.Count + started.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var seq = new Sequence(owner, steps);
        if (owner.SceneObject.IsDestroyed) { seq.IsRunning = false; return seq; }
        // started during the resume pass: keep it out of this pass's list so it doesn't run twice
        (resuming ? started : running).Add(seq);
        Advance(seq);
        return seq;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running) if (s.Owner == owner) s.Stop();
        foreach (var s in started) if (s.Owner == owner) s.Stop();
    }

    internal void StopAll()
    {
        foreach (var s in running) s.Stop();
        foreach (var s in started) s.Stop();
        running.Clear();
        started.Clear();
    }

    /// <summary>Resumes every sequence whose wait is over. Called once per frame after the frame tick.</summary>
    internal void ResumeDue()
    {
        resuming = true;
        try
        {
            // index loop: sequences may start or stop others while we go
            for (int i = 0; i < running.Count; i++)
            {
                var seq = running[i];
                if (!seq.IsRunning) continue;
                if (seq.Owner.SceneObject.IsDestroyed) { seq.Stop(); continue; }
                if (IsDue(seq)) Advance(seq);
            }
        }
        finally
        {
            resuming = false;
            running.RemoveAll(s => !s.IsRunning);
            running.AddRange(started);
            started.Clear();
        }
    }

    private bool IsDue(Sequence seq) => seq.Waiting.Kind switch
    {
        WaitKind.NextFrame => clock.FrameCount > seq.ResumeFrame,
        WaitKind.GameSeconds => clock.GameTime >= seq.ResumeAt - 1e-9 && clock.FrameCount > seq.ResumeFrame,
        WaitKind.RealSeconds => clock.RealTime >= seq.ResumeAt - 1e-9 && clock.FrameCount > seq.ResumeFrame,
        _ => true,
    };

    private void Advance(Sequence seq)
    {
        bool more;
        seq.Executing = true;
        try
        {
            more = seq.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            host.ReportError(seq.Owner, "timed sequence", ex);
            more = false;
        }
        finally
        {
            seq.Executing = false;
        }
        if (!more || !seq.IsRunning)
        {
            seq.IsRunning = false;
            try { seq.Steps.Dispose(); }
            catch (Exception ex) { host.ReportError(seq.Owner, "timed sequence", ex); }
            return;
        }
        var wait = seq.Steps.Current;
        seq.Waiting = wait;
        seq.ResumeFrame = clock.FrameCount;
        seq.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => clock.GameTime + wait.Duration,
            WaitKind.RealSeconds => clock.RealTime + wait.Duration,
            _ => 0,
        };
    }
}
