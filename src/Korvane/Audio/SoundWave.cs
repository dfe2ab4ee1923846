namespace Korvane.Audio;

/// <summary>The raw signal of one synthesis layer.</summary>
public enum SoundWave
{
    Sine = 0,
    Square = 1,
    Triangle = 2,
    Saw = 3,
    Noise = 4,
}
