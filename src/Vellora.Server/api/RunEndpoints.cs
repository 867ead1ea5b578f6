/*
 * Takes in run submissions and hands listed recordings back. A submission is read into memory
 * under a size and a time limit, checked, and stored as a pending row; the verifiers are then
 * woken and the request polls that row until a verdict is written or the wait runs out. The
 * request and the verifier share nothing but the row in RunStore, so the answer is built from what
 * the database says. A download goes straight to the store by id.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.Features;
using Vellora.Game;

namespace Vellora.Server;

/// <summary>
/// POST /api/runs takes a signed recording and answers with what its replay came to; GET /api/runs/{id} gives back
/// a listed recording. The checks at the door go cheapest first: size, signature, the file's own header, the name,
/// then a duplicate; only then does a verifier spend a replay on it.
/// </summary>
public static class RunEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/api/runs", SubmitAsync).WithRequestTimeout(ServerApp.SubmitTimeout);
        app.MapGet("/api/runs/{id}", GetAsync);
    }

    private static async Task<IResult> SubmitAsync(HttpContext ctx, RunStore store, ContentStore content, VerifierPool verifiers, ServerOptions options)
    {
        var request = ctx.Request;
        // A chunked request declares no length and passes this test; the count in ReadBodyAsync
        // then holds it to the limit.
        if (request.ContentLength is long length && length > options.MaxBodyBytes)
            return Refusal.Answer(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {options.MaxBodyBytes} bytes");
        // The feature turns read-only once reading of the body has begun, so the limit has to be
        // set before the first read.
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } sizeLimit) sizeLimit.MaxRequestBodySize = options.MaxBodyBytes;

        byte[] body;
        // Linked to RequestAborted, so the read stops either when the client goes away or when
        // BodyReadTimeout has passed.
        using (var readTimeout = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted))
        {
            readTimeout.CancelAfter(options.BodyReadTimeout);
            try
            {
                body = await ReadBodyAsync(request.Body, options.MaxBodyBytes, readTimeout.Token);
            }
            catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                return Refusal.Answer(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {options.MaxBodyBytes} bytes");
            }
            catch (BadHttpRequestException)
            {
                return Refusal.Answer(StatusCodes.Status408RequestTimeout, "the body came too slowly");
            }
            catch (OperationCanceledException) when (!ctx.RequestAborted.IsCancellationRequested)
            {
                return Refusal.Answer(StatusCodes.Status408RequestTimeout, "the body came too slowly");
            }
        }
        if (body.Length == 0) return Refusal.Answer(StatusCodes.Status400BadRequest, "the body must be a run recording");

        string rawName;
        try
        {
            rawName = Uri.UnescapeDataString(request.Headers[RunSignature.NameHeader].ToString());
        }
        catch (UriFormatException)
        {
            return Refusal.Answer(StatusCodes.Status400BadRequest, $"{RunSignature.NameHeader} is not percent-encoded UTF-8");
        }
        // From here on the cleaned name is used, for the signature check as well as for storage.
        if (RunSignature.CleanName(rawName, out string nameProblem) is not { } name)
            return Refusal.Answer(StatusCodes.Status400BadRequest, $"{RunSignature.NameHeader}: {nameProblem}");

        string keyText = request.Headers[RunSignature.KeyHeader].ToString(), signature = request.Headers[RunSignature.SignatureHeader].ToString();
        if (keyText.Length == 0 || signature.Length == 0)
            return Refusal.Answer(StatusCodes.Status401Unauthorized, $"a submission needs {RunSignature.KeyHeader} and {RunSignature.SignatureHeader}");
        // The keyId given out here is what later stands for the player: it is stored with the name
        // and with each run.
        if (!RunSignature.Verify(keyText, signature, name, body, out string keyId))
            return Refusal.Answer(StatusCodes.Status401Unauthorized, "the signature does not match the key, the name and the recording");

        RecordingHeader header;
        try
        {
            // Only the header is read at this point; the full replay is left to a verifier.
            header = RecordingFile.ReadHeaderOnly(body, "the recording");
        }
        catch (ReplayRefusedException ex)
        {
            return Refusal.Answer(StatusCodes.Status422UnprocessableEntity, ex.Message);
        }
        // a run played below the game's full speed is the player's own: never on a board
        if (header.Assisted)
            return Refusal.Answer(StatusCodes.Status422UnprocessableEntity, "the run was played with the game-speed assist, which boards do not list");
        string version = ContentStore.Name(header.ContentVersion);
        if (content.Find(version) is null)
            return Refusal.Answer(StatusCodes.Status422UnprocessableEntity, $"the recording was played on game version {version}, which this server does not accept");

        var ct = ctx.RequestAborted;
        // Names that differ only in case share one key, so "Ann" and "ANN" are the same player on
        // the boards and in the name claim.
        string nameKey = name.ToLowerInvariant();
        // The claim is committed on its own, before the run is stored, and it stays whatever
        // becomes of the recording.
        if (await store.ClaimNameAsync(name, nameKey, keyId, ct) == NameClaim.Taken)
            return Refusal.Answer(StatusCodes.Status403Forbidden, $"the name {name} belongs to another player");

        // Taken over the exact bytes received; the unique column it goes into is what detects a
        // repeat.
        var hash = Convert.ToHexStringLower(SHA256.HashData(body));
        if (await store.AddAsync(new NewRun(hash, name, nameKey, keyId, version, body), ct) is not long id)
            return Refusal.Answer(StatusCodes.Status409Conflict, "this recording was submitted before");
        // Comes after the insert, so that a verifier that looks now finds the row.
        verifiers.Wake();

        // The verdict is looked up in the database, so one written by another process sharing that
        // database is seen as well.
        var deadline = DateTime.UtcNow + options.VerdictWait;
        while (true)
        {
            var row = await store.GetAsync(id, ct);
            if (row is { State: RunState.Listed })
                return Results.Json(new Answer(id, RunState.Listed, row.Points, row.Height, row.Seconds, row.Day, null), statusCode: StatusCodes.Status201Created);
            if (row is { State: RunState.Refused })
                return Results.Json(new Answer(id, RunState.Refused, null, null, null, null, row.Reason), statusCode: StatusCodes.Status422UnprocessableEntity);
            // Tested after the row, so even a wait of zero looks once. The 202 answer leaves the
            // run in the queue, where it can still be listed or refused later.
            if (DateTime.UtcNow > deadline)
                return Results.Json(new Answer(id, RunState.Pending, null, null, null, null, null), statusCode: StatusCodes.Status202Accepted);
            // Sets the pace of the polling: a wait of 2 seconds means about 40 looks at most.
            await Task.Delay(50, ct);
        }
    }

    private static async Task<IResult> GetAsync(string id, HttpContext ctx, RunStore store)
    {
        // Digits only: a sign or a space around the number is refused.
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long runId))
            return Refusal.Answer(StatusCodes.Status400BadRequest, "a run id is a whole number");
        // An unknown id and a run that is pending or refused give the same 404.
        if (await store.RecordingAsync(runId, ctx.RequestAborted) is not { } bytes)
            return Refusal.Answer(StatusCodes.Status404NotFound, $"no listed run {runId}");
        return Results.Bytes(bytes, "application/octet-stream", $"run-{runId}{RecordingFile.Extension}");
    }

    /// <summary>Reads the whole body, never more than <paramref name="max"/> bytes whatever the client says.</summary>
    private static async Task<byte[]> ReadBodyAsync(Stream body, long max, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        while ((n = await body.ReadAsync(buffer, ct)) > 0)
        {
            // Tested before the chunk is kept. With a max of 10000, a first read of 8192 is stored
            // and a second of 2000 would make 10192, so it throws; SubmitAsync turns that into a
            // 413.
            if (ms.Length + n > max) throw new BadHttpRequestException("too large", StatusCodes.Status413PayloadTooLarge);
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }
}
