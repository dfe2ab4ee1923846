namespace Korvane.Engine.Core;

/// <summary>
/// The engine's log. Entries go to every registered sink in order; with no sink they go to
/// standard error. Everything runs on the main thread, so sinks need no locking.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public static void Info(string message, object? context = null) => Write(new LogEntry(LogLevel.Info, message, context, null));

    public static void Warning(string message, object? context = null) => Write(new LogEntry(LogLevel.Warning, message, context, null));

    public static void Error(string message, object? context = null) => Write(new LogEntry(LogLevel.Error, message, context, null));

    public static void Exception(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(new LogEntry(LogLevel.Exception, exception.Message, context, exception));
    }

    private static void Write(LogEntry entry)
    {
        if (sinks.Count == 0)
        {
            Console.Error.WriteLine(entry.Format());
            return;
        }

        // A sink may remove itself while writing.
        foreach (var sink in sinks.ToArray())
        {
            sink.Write(entry);
        }
    }
}
