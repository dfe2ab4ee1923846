using Korvane.Engine.Core;

namespace Korvane.Engine.Hosting;

/// <summary>An exception the engine caught and logged during a headless run that nobody expected.</summary>
public sealed class UnexpectedLoggedException : Exception
{
    public UnexpectedLoggedException(LogEntry entry)
        : base($"The engine logged an unexpected exception: {entry.Format()}", entry.Exception)
    {
        Entry = entry;
    }

    public LogEntry Entry { get; }
}
