namespace Vellora.Server;

/// <summary>A submission that passed the checks at the door and waits for its replay.</summary>
public sealed record NewRun(string RecordingHash, string Name, string NameKey, string PlayerKey, string ContentVersion, byte[] Recording);
