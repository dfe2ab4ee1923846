namespace Korvane.Engine.Hosting;

/// <summary>
/// The game could not start: a component marked start-up critical failed to wake. The message is
/// the cause's own; the cause is the inner exception.
/// </summary>
public sealed class StartupFailedException : Exception
{
    public StartupFailedException(Exception cause)
        : base(cause?.Message, cause)
    {
        ArgumentNullException.ThrowIfNull(cause);
    }
}
