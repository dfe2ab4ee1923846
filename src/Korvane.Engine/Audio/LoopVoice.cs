namespace Korvane.Engine.Audio;

/// <summary>A looping voice started by an audio backend; zero is "no voice".</summary>
public readonly record struct LoopVoice(int Id)
{
    public bool IsValid => Id != 0;
}
