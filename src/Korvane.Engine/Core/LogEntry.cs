namespace Korvane.Engine.Core;

/// <summary>One logged line. <see cref="Exception"/> is set for <see cref="LogLevel.Exception"/>.</summary>
public sealed record LogEntry(LogLevel Level, string Message, object? Context, Exception? Exception)
{
    /// <summary>The line as written to a text sink: level, message, the context's name, then the stack trace.</summary>
    public string Format()
    {
        var context = Context switch
        {
            null => string.Empty,
            GameObject gameObject => $" [{gameObject.Name}]",
            Component component => $" [{component.GameObject.Name}.{component.GetType().Name}]",
            _ => $" [{Context}]",
        };
        var text = $"{Level.ToString().ToUpperInvariant()}: {Message}{context}";
        return Exception is null ? text : $"{text}{Environment.NewLine}{Exception}";
    }
}
