namespace Korvane.Audio;

/// <summary>A dedicated looping voice; one sound at a time, shared by every owner that asked for it.</summary>
public enum SoundLoopChannel
{
    Ambience = 0,
    Engine = 1,
    Gas = 2,
    AirplaneEngine = 3,
    Flame = 4,
}
