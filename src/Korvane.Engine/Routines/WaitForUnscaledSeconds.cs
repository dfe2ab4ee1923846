namespace Korvane.Engine.Routines;

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForUnscaledSeconds
{
    public WaitForUnscaledSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
