/*
 * Sink for debug lines; FileDebugLog sends them to stderr and a file.
 */
namespace Vellora.Host.Services;

public interface IDebugLog
{
    void Log(string line);
}
