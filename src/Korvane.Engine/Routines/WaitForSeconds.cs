namespace Korvane.Engine.Routines;

/// <summary>Waits this many seconds of scaled time (stalls while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
