namespace Vellora.Server;

/// <summary>The server cannot start as configured; the message is the one line to print.</summary>
public sealed class ServerConfigException(string message) : Exception(message);
