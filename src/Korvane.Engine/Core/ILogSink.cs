/*
 * Receives log entries synchronously; an exception from Write reaches the logging caller.
 */
namespace Korvane.Engine.Core;

public interface ILogSink
{
    void Write(LogEntry entry);
}
