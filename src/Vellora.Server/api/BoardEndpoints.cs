/*
 * Serves the leaderboards and a health probe over HTTP. Both board routes end in one helper, which
 * takes a date for a daily board and null for the all-time one; it checks the query string, asks
 * RunStore for ranked rows and shapes them into a Board. The health route queries the same store
 * and turns a database error into a 503 answer.
 */
using System.Globalization;

namespace Vellora.Server;

/// <summary>The boards (each player's best listed run) and the health check.</summary>
public static class BoardEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/api/boards/daily/{day}", (string day, HttpContext ctx, RunStore store, ServerOptions options) =>
        {
            // A day the calendar lacks, such as 30 February, is refused here too.
            if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                return Task.FromResult(Refusal.Answer(StatusCodes.Status400BadRequest, "a day is written yyyy-MM-dd"));
            return BoardAsync(ctx, store, options, date);
        });
        app.MapGet("/api/boards/all", (HttpContext ctx, RunStore store, ServerOptions options) => BoardAsync(ctx, store, options, null));
        app.MapGet("/health", async (HttpContext ctx, RunStore store, ContentStore content, VerifierPool verifiers) =>
        {
            try
            {
                long pending = await store.PendingAsync(ctx.RequestAborted);
                return Results.Json(new Health("ok", store.Dialect.Name, await store.SchemaVersionAsync(ctx.RequestAborted), pending,
                    verifiers.Verified, verifiers.Id, content.Versions()));
            }
            catch (System.Data.Common.DbException)
            {
                // The verifier figures do not depend on the failed query, so they are still
                // reported; schema and pending are 0 because they could not be read.
                return Results.Json(new Health("database unavailable", store.Dialect.Name, 0, 0, verifiers.Verified, verifiers.Id, []),
                    statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
    }

    private static async Task<IResult> BoardAsync(HttpContext ctx, RunStore store, ServerOptions options, DateOnly? day)
    {
        int top = 10;
        var q = ctx.Request.Query;
        // Without top the default of 10 stands. NumberStyles.None admits digits alone, so "+5" is
        // refused.
        if (q.TryGetValue("top", out var topText)
            && (!int.TryParse(topText, NumberStyles.None, CultureInfo.InvariantCulture, out top) || top < 1 || top > options.MaxTop))
            return Refusal.Answer(StatusCodes.Status400BadRequest, $"top is a whole number from 1 to {options.MaxTop}");
        string? nameKey = null;
        if (q.TryGetValue("name", out var name))
        {
            if (Vellora.Game.RunSignature.CleanName(name, out string why) is not { } clean)
                return Refusal.Answer(StatusCodes.Status400BadRequest, $"name: {why}");
            nameKey = clean.ToLowerInvariant();
        }
        var rows = await store.BoardAsync(day, top, nameKey, ctx.RequestAborted);
        // The store adds the asked player's row even from below the cut: with top 10 and that
        // player at rank 37, 11 rows come back, 10 go into the list and the last goes only into
        // Player.
        var runs = rows.Where(r => r.Rank <= top).Select(r => new BoardEntry(r.Rank, r.Id, r.Name, r.Points, r.Height, r.Seconds)).ToList();
        // Stays null when that player has no listed run on this board.
        var mine = nameKey is null ? null : rows.FirstOrDefault(r => r.NameKey == nameKey);
        return Results.Json(new Board(
            day is null ? "all" : "daily",
            day?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            runs,
            mine is null ? null : new BoardEntry(mine.Rank, mine.Id, mine.Name, mine.Points, mine.Height, mine.Seconds)));
    }
}
