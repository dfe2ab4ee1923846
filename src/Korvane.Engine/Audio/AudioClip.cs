namespace Korvane.Engine.Audio;

/// <summary>A clip loaded into an audio backend; its length is known from its samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int id, float lengthSeconds)
    {
        Name = name;
        Id = id;
        LengthSeconds = lengthSeconds;
    }

    public string Name { get; }

    /// <summary>The backend's handle.</summary>
    public int Id { get; }

    public float LengthSeconds { get; }

    public override string ToString() => Name;
}
