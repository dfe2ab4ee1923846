namespace Korvane.Engine.Core;

/// <summary>
/// The engine's log. Entries go to every sink registered on the logging thread, in order; with
/// no sink they go to standard error.
/// </summary>
public static class Log
{
    // Per thread, like the current engine: each engine logs from its own thread (the desktop's main
    // thread, or one test's), so a host's sink hears its own engine and never another's. No locking.
    [ThreadStatic]
    private static List<ILogSink>? sinks;

    private static List<ILogSink> Sinks => sinks ??= new();

    /// <summary>Adds a sink for entries logged on the calling thread.</summary>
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
        var registered = Sinks;
        if (registered.Count == 0)
        {
            Console.Error.WriteLine(entry.Format());
            return;
        }

        // A sink may remove itself while writing.
        foreach (var sink in registered.ToArray())
        {
            sink.Write(entry);
        }
    }
}
