/*
 * Outcome passed to a shown video's completion callback; Failed is the zero default.
 */
namespace Vellora.Host.Services;

public enum ShowResult { Failed, Skipped, Finished }
