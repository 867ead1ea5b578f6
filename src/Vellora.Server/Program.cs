using Vellora.Server;

// the same program is the verifier's worker: one recording in on stdin, one JSON line out
if (args.Length > 0 && args[0] == VerifyWorker.Flag) return VerifyWorker.Run(args, Console.OpenStandardInput(), Console.Out);

WebApplication app;
try
{
    app = ServerApp.Create(args);
}
catch (ServerConfigException ex)
{
    Console.Error.WriteLine($"vellora-server: {ex.Message}");
    return 2;
}
await app.RunAsync();
return 0;
