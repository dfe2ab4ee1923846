namespace Korvane.Platform.Raylib;

/// <summary>
/// Chooses which of a clip's voices plays next, so one-shots of the same clip overlap: an idle
/// voice first, then a new one while under capacity, else the one started longest ago.
/// </summary>
internal sealed class VoicePool
{
    private readonly List<long> startOrder = new();
    private long plays;

    public VoicePool(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>Voices made so far; they are made lazily, so a clip played once holds one voice.</summary>
    public int Count => startOrder.Count;

    /// <summary>
    /// The voice to play next, marked as the newest. An index equal to the old <see cref="Count"/>
    /// is a new voice the caller must create.
    /// </summary>
    public int Take(Func<int, bool> isPlaying)
    {
        ArgumentNullException.ThrowIfNull(isPlaying);
        var chosen = -1;
        for (var i = 0; i < startOrder.Count; i++)
        {
            if (!isPlaying(i))
            {
                chosen = i;
                break;
            }
        }

        if (chosen < 0 && startOrder.Count < Capacity)
        {
            chosen = startOrder.Count;
            startOrder.Add(0);
        }

        if (chosen < 0)
        {
            chosen = 0;
            for (var i = 1; i < startOrder.Count; i++)
            {
                if (startOrder[i] < startOrder[chosen])
                {
                    chosen = i;
                }
            }
        }

        startOrder[chosen] = ++plays;
        return chosen;
    }
}
