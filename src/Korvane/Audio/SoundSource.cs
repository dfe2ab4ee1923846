using Korvane.Engine.Audio;

namespace Korvane.Audio;

/// <summary>
/// One playback slot of the sound manager, routed to a mixer group: the effects slot fires
/// overlapping one-shots, each loop slot holds at most one looping clip.
/// </summary>
public sealed class SoundSource
{
    private LoopVoice voice;

    public SoundSource(string name, string mixerGroup)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(mixerGroup);
        Name = name;
        MixerGroup = mixerGroup;
    }

    public string Name { get; }

    public string MixerGroup { get; }

    /// <summary>The looping clip, or null when stopped.</summary>
    public AudioClip? Clip { get; private set; }

    public float Volume { get; private set; }

    public bool IsPlaying => voice.IsValid;

    public override string ToString() => Name;

    internal void PlayOneShot(IAudioBackend audio, AudioClip clip, float volume) => audio.PlayOneShot(clip, volume, MixerGroup);

    internal void PlayLoop(IAudioBackend audio, AudioClip clip, float volume)
    {
        Stop(audio);
        Clip = clip;
        Volume = volume;
        voice = audio.StartLoop(clip, volume, MixerGroup);
    }

    internal void Stop(IAudioBackend audio)
    {
        if (voice.IsValid)
        {
            audio.StopLoop(voice);
            voice = default;
        }

        Clip = null;
    }
}
