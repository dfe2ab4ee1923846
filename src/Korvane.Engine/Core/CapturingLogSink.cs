namespace Korvane.Engine.Core;

/// <summary>Keeps every entry in memory, for tests and for the headless host.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(LogEntry entry) => entries.Add(entry);

    public void Clear() => entries.Clear();
}
