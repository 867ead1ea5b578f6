namespace Vellora.Host;

/// <summary>A running timed sequence; ends when its steps end, it is stopped, or its owner goes away.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal Wait Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal long ResumeFrame { get; set; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>True while one of its steps runs; a sequence that stops itself is disposed once that step returns.</summary>
    internal bool Executing { get; set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // disposing an iterator from inside its own step would skip its finally blocks
        if (!Executing) Steps.Dispose();
    }
}
