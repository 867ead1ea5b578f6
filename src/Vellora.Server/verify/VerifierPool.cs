namespace Vellora.Server;

/// <summary>
/// This process's verifiers: each claims the oldest waiting submission from the store (on PostgreSQL, one that no
/// other process holds), replays it in a worker and records the verdict. New submissions here wake them at once;
/// those queued by other processes are found by polling.
/// </summary>
public sealed class VerifierPool(RunStore store, ContentStore content, ServerOptions options, ILogger<VerifierPool> log) : BackgroundService
{
    private const int MaxAttempts = 3;
    private readonly SemaphoreSlim wake = new(0, int.MaxValue);
    private readonly string id = $"{Environment.MachineName}:{Environment.ProcessId}";
    private long verified;

    /// <summary>Names this process in the runs it verified.</summary>
    public string Id => id;

    /// <summary>Verdicts this process has recorded.</summary>
    public long Verified => Interlocked.Read(ref verified);

    public void Wake() => wake.Release();

    protected override Task ExecuteAsync(CancellationToken stop) =>
        Task.WhenAll(Enumerable.Range(0, options.Verifiers).Select(_ => Task.Run(() => LoopAsync(stop), stop)));

    private async Task LoopAsync(CancellationToken stop)
    {
        var worker = new WorkerProcess(options, log);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var job = await store.ClaimAsync(id, DateTimeOffset.UtcNow - 3 * options.WorkerWallCap, stop);
                if (job is null)
                {
                    await wake.WaitAsync(TimeSpan.FromMilliseconds(250), stop);
                    continue;
                }
                var verdict = job.Attempts > MaxAttempts
                    ? Verdict.Refuse("the run could not be verified")
                    : content.Find(job.ContentVersion) is { } folder
                        ? await worker.VerifyAsync(job.Recording, folder, stop)
                        : Verdict.Refuse($"this server does not keep game version {job.ContentVersion}");
                if (await store.FinishAsync(job.Id, id, verdict, stop)) Interlocked.Increment(ref verified);
                log.LogInformation("verify: run {Id} {Verdict}", job.Id, verdict.Listed ? $"listed with {verdict.Points} points" : $"refused: {verdict.Reason}");
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                // the database is away or the worker cannot start: try again shortly, the claim times out by itself
                log.LogError("verify: {Message}", ex.Message);
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(1), stop);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }
}
