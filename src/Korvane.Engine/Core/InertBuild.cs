namespace Korvane.Engine.Core;

/// <summary>
/// While a scope is open, new objects are inert copies: they belong to no engine, never wake and
/// never update. Used to build a template once for inspection and validation.
/// </summary>
public static class InertBuild
{
    // A scope on the building thread's stack: engines on other threads keep building live objects.
    [ThreadStatic]
    private static int depth;

    public static bool IsActive => depth > 0;

    public static T Run<T>(Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        depth++;
        try
        {
            return build();
        }
        finally
        {
            depth--;
        }
    }
}
