namespace Korvane.Engine.Assets;

/// <summary>Every problem found while loading content, one per line, each starting with its file.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(IReadOnlyList<string> errors, Exception? innerException = null)
        : base(Describe(errors), innerException)
    {
        Errors = errors;
    }

    public IReadOnlyList<string> Errors { get; }

    private static string Describe(IReadOnlyList<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var heading = errors.Count == 1 ? "Content has 1 error:" : $"Content has {errors.Count} errors:";
        return heading + Environment.NewLine + string.Join(Environment.NewLine, errors);
    }
}
