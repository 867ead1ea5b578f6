using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Vellora.Game;

namespace Vellora.Server;

/// <summary>
/// The rate limits, checked before any work: submissions per address and per key (a flood from one install, or
/// many made-up keys from one address), reads per address. Over a limit the answer is 429 with a reason.
/// </summary>
public static class Limits
{
    public static void Configure(RateLimiterOptions o, ServerOptions options)
    {
        var window = TimeSpan.FromMinutes(1);
        var perAddress = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
        {
            var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "?";
            return IsSubmit(ctx)
                ? RateLimitPartition.GetFixedWindowLimiter("submit " + address, _ => Window(options.SubmitsPerMinutePerAddress, window))
                : RateLimitPartition.GetFixedWindowLimiter("read " + address, _ => Window(options.ReadsPerMinutePerAddress, window));
        });
        var perKey = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
        {
            if (!IsSubmit(ctx)) return RateLimitPartition.GetNoLimiter("");
            // the header is not verified yet: its hash keeps the partition small whatever was sent
            var key = ctx.Request.Headers[RunSignature.KeyHeader].ToString();
            var id = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
            return RateLimitPartition.GetFixedWindowLimiter("key " + id, _ => Window(options.SubmitsPerMinutePerKey, window));
        });
        o.GlobalLimiter = PartitionedRateLimiter.CreateChained(perAddress, perKey);
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (ctx, ct) =>
        {
            ctx.HttpContext.Response.Headers.RetryAfter = "60";
            await ctx.HttpContext.Response.WriteAsJsonAsync(new Refusal("refused", "too many requests; try again in a minute"), ct);
        };
    }

    private static bool IsSubmit(HttpContext ctx) => HttpMethods.IsPost(ctx.Request.Method);

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) =>
        new() { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true };
}
