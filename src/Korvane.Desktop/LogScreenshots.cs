using Korvane.Engine.Core;
using Korvane.Platform.Raylib;

namespace Korvane.Desktop;

/// <summary>
/// Saves the frame drawn after a log line first holds a given text, so a run can be pictured at
/// moments that come at no frame known beforehand. Listens to the log while it lives.
/// </summary>
internal sealed class LogScreenshots : ILogSink, IDisposable
{
    private readonly (string Text, string Path)[] shots;
    private readonly bool[] logged;
    private readonly bool[] saved;
    private readonly RaylibWindow window;

    public LogScreenshots(IReadOnlyList<(string Text, string Path)> shots, RaylibWindow window)
    {
        this.shots = shots.ToArray();
        logged = new bool[this.shots.Length];
        saved = new bool[this.shots.Length];
        this.window = window;
        Log.AddSink(this);
    }

    public void Write(LogEntry entry)
    {
        for (var i = 0; i < shots.Length; i++)
        {
            if (!logged[i] && entry.Message.Contains(shots[i].Text, StringComparison.Ordinal))
            {
                logged[i] = true;
            }
        }
    }

    /// <summary>After a frame was drawn: saves every shot whose text was logged and not yet saved.</summary>
    public void SaveDue()
    {
        for (var i = 0; i < shots.Length; i++)
        {
            if (logged[i] && !saved[i])
            {
                saved[i] = true;
                window.SaveScreenshot(shots[i].Path);
            }
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
