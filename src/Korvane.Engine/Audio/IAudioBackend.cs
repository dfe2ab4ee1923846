namespace Korvane.Engine.Audio;

/// <summary>
/// Plays clips made from PCM samples. One-shots overlap through a pool of voices (the oldest is
/// taken when all are busy); loops play until stopped. Every voice plays through a named mixer
/// group whose gain is set in decibels.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no device could be opened; then everything is accepted and nothing plays.</summary>
    bool IsAvailable { get; }

    /// <summary>Makes a clip from mono samples in -1..1.</summary>
    AudioClip CreateClip(string name, ReadOnlySpan<float> samples, int sampleRate);

    void PlayOneShot(AudioClip clip, float volume, string mixerGroup);

    LoopVoice StartLoop(AudioClip clip, float volume, string mixerGroup);

    void SetLoopVolume(LoopVoice voice, float volume);

    void StopLoop(LoopVoice voice);

    /// <summary>Sets a group's gain; 0 dB is unchanged, -80 dB or less is silent.</summary>
    void SetMixerGroupGain(string mixerGroup, float decibels);

    float GetMixerGroupGain(string mixerGroup);

    /// <summary>Called once per frame by the host.</summary>
    void Update();
}
