namespace Vellora.Game;

/// <summary>What the server said to a submission: its HTTP status and its JSON line (0 and a line of ours when it could not be reached).</summary>
public sealed record ServerAnswer(int Code, string Json)
{
    /// <summary>The server decided (listed or refused); anything else is worth sending again later.</summary>
    public bool Final => Code is >= 200 and < 300 and not 202 || (Code is >= 400 and < 500 and not 408 and not 429);
}
