/*
 * Stands in for a playing backend by recording calls in memory. CreateClip and StartLoop hand out
 * increasing ids, and a loop's id is the key under which later volume changes and stops find it.
 * One-shots are only ever appended, while loops leave the record when stopped, so the two views
 * show history and current state respectively.
 */
namespace Korvane.Engine.Audio;

/// <summary>
/// Accepts every call and plays nothing, keeping just enough state (clips, live loops, gains)
/// for tests to ask what would be heard.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, float> gains = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (AudioClip Clip, float Volume, string Group)> loops = new();
    private readonly List<(AudioClip Clip, float Volume, string Group)> oneShots = new();
    private int nextClipId = 1;
    /// <summary>
    /// Starts at 1 because a LoopVoice with id 0 counts as no voice.
    /// </summary>
    private int nextVoiceId = 1;

    public bool IsAvailable => false;

    /// <summary>Every one-shot played so far, in order.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume, string Group)> OneShots => oneShots;

    /// <summary>Loops still playing.</summary>
    public IReadOnlyCollection<(AudioClip Clip, float Volume, string Group)> ActiveLoops => loops.Values;

    public AudioClip CreateClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        // The cast forces a fractional division: 22050 samples at 44100 per second give 0.5
        // seconds, where integer division would give 0.
        return new AudioClip(name, nextClipId++, samples.Length / (float)sampleRate);
    }

    public void PlayOneShot(AudioClip clip, float volume, string mixerGroup) =>
        oneShots.Add((clip, volume, mixerGroup));

    public LoopVoice StartLoop(AudioClip clip, float volume, string mixerGroup)
    {
        var voice = new LoopVoice(nextVoiceId++);
        loops[voice.Id] = (clip, volume, mixerGroup);
        return voice;
    }

    public void SetLoopVolume(LoopVoice voice, float volume)
    {
        // A stopped or invalid voice is ignored; writing without this lookup would bring a stopped
        // loop back into ActiveLoops.
        if (loops.TryGetValue(voice.Id, out var loop))
        {
            loops[voice.Id] = loop with { Volume = volume };
        }
    }

    public void StopLoop(LoopVoice voice) => loops.Remove(voice.Id);

    public void SetMixerGroupGain(string mixerGroup, float decibels) => gains[mixerGroup] = decibels;

    /// <summary>
    /// A group whose gain was never set reads as 0 dB, which means unchanged.
    /// </summary>
    public float GetMixerGroupGain(string mixerGroup) => gains.GetValueOrDefault(mixerGroup, 0f);

    public void Update()
    {
    }
}
