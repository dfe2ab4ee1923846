namespace Korvane.Engine.Core;

/// <summary>
/// The engine's log. Entries go to every registered sink in order; with no sink they go to
/// standard error. Everything runs on the main thread, so sinks need no locking.
/// </summary>
public static class Log
{
    // Per thread: each engine (one per test in parallel runs) logs to its own sinks.
    [ThreadStatic]
    private static List<ILogSink>? sinks;

    private static List<ILogSink> Sinks => sinks ??= new();

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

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
        if (Sinks.Count == 0)
        {
            Console.Error.WriteLine(entry.Format());
            return;
        }

        // A sink may remove itself while writing.
        foreach (var sink in Sinks.ToArray())
        {
            sink.Write(entry);
        }
    }
}
