/*
 * Carries a usage error's message to whichever caller catches this type.
 */
namespace Vellora.Desktop;

public sealed class UsageException(string message) : Exception(message);
