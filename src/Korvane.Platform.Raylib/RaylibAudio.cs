/*
 * Turns sample arrays into Raylib sounds and plays them as one-shots or loops. Each clip is
 * encoded to WAV in memory and loaded once as a source sound, which is never played itself; what
 * is heard are aliases of it, pooled per clip for one-shots and one per loop. A voice's volume
 * combines the caller's volume with its mixer group's gain, and loops are adjusted whenever either
 * changes. Loops repeat only because Update starts them again, so it has to be called regularly
 * while they run.
 */
using Korvane.Engine.Audio;
using Korvane.Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Korvane.Platform.Raylib;

/// <summary>
/// Plays clips through Raylib's audio device. Without a device (a machine with no sound card) it
/// warns once, then keeps clips, loops and gains as bookkeeping and plays nothing.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>How many one-shots of the same clip can sound at once.</summary>
    public const int VoicesPerClip = 8;

    /// <summary>
    /// Keyed by clip id and filled only when there is a device, so code that calls Find checks
    /// IsAvailable first.
    /// </summary>
    private readonly Dictionary<int, LoadedClip> clips = new();
    private readonly Dictionary<int, Loop> loops = new();
    /// <summary>
    /// Gains in decibels, not linear factors; a group with no entry counts as 0 dB.
    /// </summary>
    private readonly Dictionary<string, float> gains = new(StringComparer.Ordinal);
    private int nextClipId = 1;
    private int nextVoiceId = 1;
    private bool disposed;

    public RaylibAudio()
    {
        Rl.InitAudioDevice();
        IsAvailable = Rl.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            Log.Warning("No audio device could be opened; the game runs without sound.");
        }
    }

    /// <summary>
    /// Read once at construction and not checked again, so a backend that starts without a device
    /// stays silent for its whole life.
    /// </summary>
    public bool IsAvailable { get; }

    public AudioClip CreateClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (samples.IsEmpty)
        {
            throw new ArgumentException($"Clip '{name}' has no samples.", nameof(samples));
        }

        // Length in seconds: 22050 samples at 44100 Hz give 0.5. The cast to float keeps the
        // division from dropping the fraction.
        var clip = new AudioClip(name, nextClipId++, samples.Length / (float)sampleRate);
        if (IsAvailable)
        {
            clips[clip.Id] = new LoadedClip(LoadSound(name, WavEncoder.EncodeMono16(samples, sampleRate)));
        }

        return clip;
    }

    public void PlayOneShot(AudioClip clip, float volume, string mixerGroup)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(mixerGroup);
        if (!IsAvailable)
        {
            return;
        }

        var loaded = Find(clip);
        // The pool deals in slot numbers and learns through the callback which are still sounding.
        // A slot equal to Voices.Count has no alias yet, so one is loaded at that position and the
        // two stay in step.
        var index = loaded.Pool.Take(i => Rl.IsSoundPlaying(loaded.Voices[i]));
        if (index == loaded.Voices.Count)
        {
            loaded.Voices.Add(Rl.LoadSoundAlias(loaded.Source));
        }

        var voice = loaded.Voices[index];
        Rl.StopSound(voice);
        // A reused alias still has the volume of its last play, so it is set each time before the
        // sound starts. Later gain changes do not reach a one-shot already playing.
        Rl.SetSoundVolume(voice, VoiceVolume(volume, mixerGroup));
        Rl.PlaySound(voice);
    }

    public LoopVoice StartLoop(AudioClip clip, float volume, string mixerGroup)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(mixerGroup);
        var voice = new LoopVoice(nextVoiceId++);
        var loop = new Loop(mixerGroup) { Volume = volume };
        if (IsAvailable)
        {
            loop.Sound = Rl.LoadSoundAlias(Find(clip).Source);
            Rl.SetSoundVolume(loop.Sound.Value, VoiceVolume(volume, mixerGroup));
            Rl.PlaySound(loop.Sound.Value);
        }

        // Stored even without a device, so the returned voice works the same in later calls. When
        // Find throws for an unknown clip, nothing is stored.
        loops[voice.Id] = loop;
        return voice;
    }

    public void SetLoopVolume(LoopVoice voice, float volume)
    {
        if (loops.TryGetValue(voice.Id, out var loop))
        {
            loop.Volume = volume;
            ApplyVolume(loop);
        }
    }

    public void StopLoop(LoopVoice voice)
    {
        // Removing the entry also keeps Update from restarting the sound. A voice that is unknown
        // or already stopped is ignored.
        if (loops.Remove(voice.Id, out var loop) && loop.Sound is { } sound)
        {
            Rl.StopSound(sound);
            Rl.UnloadSoundAlias(sound);
        }
    }

    public void SetMixerGroupGain(string mixerGroup, float decibels)
    {
        ArgumentNullException.ThrowIfNull(mixerGroup);
        if (float.IsNaN(decibels))
        {
            throw new ArgumentException($"The gain of mixer group '{mixerGroup}' must be a number.", nameof(decibels));
        }

        gains[mixerGroup] = decibels;
        // Each loop's volume is worked out afresh from its own stored volume, so repeated gain
        // changes do not build up.
        foreach (var loop in loops.Values)
        {
            if (loop.Group == mixerGroup)
            {
                ApplyVolume(loop);
            }
        }
    }

    public float GetMixerGroupGain(string mixerGroup)
    {
        ArgumentNullException.ThrowIfNull(mixerGroup);
        return gains.GetValueOrDefault(mixerGroup, 0f);
    }

    /// <summary>Restarts loops whose clip ran out; a loop may lose up to a frame at each turn.</summary>
    public void Update()
    {
        foreach (var loop in loops.Values)
        {
            if (loop.Sound is { } sound && !Rl.IsSoundPlaying(sound))
            {
                Rl.PlaySound(sound);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!IsAvailable)
        {
            return;
        }

        // Aliases share their source's samples, so they go first.
        foreach (var loop in loops.Values)
        {
            if (loop.Sound is { } sound)
            {
                Rl.UnloadSoundAlias(sound);
            }
        }

        foreach (var clip in clips.Values)
        {
            foreach (var voice in clip.Voices)
            {
                Rl.UnloadSoundAlias(voice);
            }

            Rl.UnloadSound(clip.Source);
        }

        loops.Clear();
        clips.Clear();
        // The device closes last, once the sounds loaded on it are unloaded.
        Rl.CloseAudioDevice();
    }

    /// <summary>
    /// Returns a sound the caller must unload, or throws. The wave is only a step on the way and is
    /// freed on both paths, since Raylib copies its samples into the sound.
    /// </summary>
    private static Sound LoadSound(string name, byte[] wav)
    {
        // Raylib-cs wants the file type with its dot.
        var wave = Rl.LoadWaveFromMemory(".wav", wav);
        if (!Rl.IsWaveValid(wave))
        {
            throw new InvalidOperationException($"Raylib could not read the samples of clip '{name}'.");
        }

        try
        {
            var sound = Rl.LoadSoundFromWave(wave);
            if (!Rl.IsSoundValid(sound))
            {
                throw new InvalidOperationException($"Raylib could not make a sound of clip '{name}'.");
            }

            return sound;
        }
        finally
        {
            Rl.UnloadWave(wave);
        }
    }

    private LoadedClip Find(AudioClip clip) =>
        clips.TryGetValue(clip.Id, out var loaded)
            ? loaded
            : throw new InvalidOperationException($"Clip '{clip.Name}' was not created by this audio backend.");

    /// <summary>
    /// A negative volume counts as 0, while one above 1 is not capped here: -0.5 becomes 0 and 1.5
    /// stays 1.5 before the gain is applied.
    /// </summary>
    private float VoiceVolume(float volume, string mixerGroup) =>
        Math.Max(volume, 0f) * Decibels.ToLinear(GetMixerGroupGain(mixerGroup));

    private void ApplyVolume(Loop loop)
    {
        if (loop.Sound is { } sound)
        {
            Rl.SetSoundVolume(sound, VoiceVolume(loop.Volume, loop.Group));
        }
    }

    /// <summary>
    /// Position i in Voices is slot i of Pool, so voices must not be removed or reordered while the
    /// clip is loaded.
    /// </summary>
    private sealed class LoadedClip
    {
        public LoadedClip(Sound source)
        {
            Source = source;
        }

        public Sound Source { get; }

        public List<Sound> Voices { get; } = new();

        public VoicePool Pool { get; } = new(VoicesPerClip);
    }

    private sealed class Loop
    {
        public Loop(string group)
        {
            Group = group;
        }

        public string Group { get; }

        /// <summary>
        /// The volume the caller asked for, before the group's gain; ApplyVolume needs it unscaled.
        /// </summary>
        public float Volume { get; set; }

        /// <summary>Absent when there is no device.</summary>
        public Sound? Sound { get; set; }
    }
}
