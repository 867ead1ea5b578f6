namespace Vellora.Server;

/// <summary>The body of every refusal: <c>{"status":"refused","reason":"..."}</c>.</summary>
public sealed record Refusal(string Status, string Reason)
{
    public static IResult Answer(int code, string reason) => Results.Json(new Refusal("refused", reason), statusCode: code);
}
