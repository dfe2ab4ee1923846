namespace Korvane.Engine.Core;

/// <summary>Writes each entry as one formatted line (plus its stack trace) and flushes at once, so a crash loses nothing.</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter writer;

    public TextWriterLogSink(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        this.writer = writer;
    }

    public void Write(LogEntry entry)
    {
        writer.WriteLine(entry.Format());
        writer.Flush();
    }
}
