namespace Korvane.Desktop.Tests;

/// <summary>
/// Tests that start the game or the gallery under their own X server. xvfb-run picks a free
/// display by looking for its lock file, so two starting at once can pick the same one, and the
/// loser's window then fails to open; these tests therefore take turns.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VirtualDisplay
{
    public const string Name = "Virtual display";
}
