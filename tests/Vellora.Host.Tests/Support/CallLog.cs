namespace Vellora.Host.Tests.Support;

/// <summary>One log shared by a test's recorders. Its own class, so copies of a recorder keep writing to it (copied lists are the copy's own).</summary>
public sealed class CallLog : List<string>
{
    public IEnumerable<string> Without(string phase) => this.Where(l => !l.EndsWith("." + phase, StringComparison.Ordinal));
}
