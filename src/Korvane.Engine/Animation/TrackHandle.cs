namespace Korvane.Engine.Animation;

/// <summary>
/// One play of a <see cref="TrackEntry"/> that its state may reuse once the play has ended. The
/// handle remembers the entry's generation: when the entry has been reused, the handle reads as
/// ended and no longer reaches it, so an old handle is never taken for the new play.
/// </summary>
public readonly struct TrackHandle : IEquatable<TrackHandle>
{
    private readonly TrackEntry? entry;
    private readonly int generation;

    private TrackHandle(TrackEntry entry)
    {
        this.entry = entry;
        generation = entry.Generation;
    }

    /// <summary>No play at all: the handle of an empty track.</summary>
    public bool IsNone => entry is null;

    /// <summary>The play has left its state (or the handle holds none); it will do nothing more.</summary>
    public bool IsEnded => Entry is not { IsEnded: false };

    /// <summary>The clip of the play, or null once its entry has been reused.</summary>
    public AnimationClip? Animation => Entry?.Animation;

    /// <summary>Raised when the play starts; adding to an ended play's handle is an error, removing does nothing.</summary>
    public event Action<TrackEntry>? Started
    {
        add => Live().Started += value;
        remove
        {
            if (Entry is { } current)
            {
                current.Started -= value;
            }
        }
    }

    /// <summary>Raised when the play completes; adding to an ended play's handle is an error, removing does nothing.</summary>
    public event Action<TrackEntry>? Completed
    {
        add => Live().Completed += value;
        remove
        {
            if (Entry is { } current)
            {
                current.Completed -= value;
            }
        }
    }

    /// <summary>The entry while it still plays this handle's play; null once it has been reused.</summary>
    internal TrackEntry? Entry => entry is not null && entry.Generation == generation ? entry : null;

    /// <summary>Whether <paramref name="other"/>, as a callback receives it, is this handle's play.</summary>
    public bool Is(TrackEntry? other) => other is not null && ReferenceEquals(other, entry) && other.Generation == generation;

    public void SetMix(float seconds) => Live().SetMix(seconds);

    public void SetAttachmentThreshold(float share) => Live().AttachmentThreshold = share;

    public bool Equals(TrackHandle other) => ReferenceEquals(entry, other.entry) && generation == other.generation;

    public override bool Equals(object? obj) => obj is TrackHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(entry, generation);

    public static bool operator ==(TrackHandle left, TrackHandle right) => left.Equals(right);

    public static bool operator !=(TrackHandle left, TrackHandle right) => !left.Equals(right);

    public override string ToString() => Entry?.ToString() ?? "no play";

    internal static TrackHandle Of(TrackEntry? entry) => entry is null ? default : new TrackHandle(entry);

    private TrackEntry Live() =>
        Entry ?? throw new InvalidOperationException(entry is null ? "The handle holds no play." : "The play of this handle has ended and its entry was reused.");
}
