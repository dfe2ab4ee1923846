using Korvane.Engine.Audio;
using Korvane.Engine.Core;

namespace Korvane.Audio;

/// <summary>
/// Plays every sound of the game. One-shots share the effects source, with a per-sound cooldown
/// and no immediate repeat of a clip; loops play on five channels shared by their owners. The two
/// volumes live on the mixer in decibels and in the preferences. <c>Bootstrap</c> initialises it;
/// everyone else uses the static operations.
/// </summary>
/// <remarks>
/// The mixer and the six sources come set to the shipped routing; a scene builder only assigns the catalog.
/// </remarks>
public sealed class SoundManager : Component
{
    public const string EffectsVolumeParameter = "EffectsVolume";
    public const string AmbienceVolumeParameter = "AmbienceVolume";
    public const string EffectsVolumePreference = "Audio.EffectsVolume";
    public const string AmbienceVolumePreference = "Audio.AmbienceVolume";
    public const float MinimumVolumeDecibels = -80f;

    // Static so every caller plays sounds without a reference to the manager; per thread because
    // each engine runs on its own thread with its own audio backend.
    [ThreadStatic]
    private static SoundManager? instance;

    private readonly Dictionary<SoundId, RuntimeSound> sounds = new();
    private readonly Dictionary<SoundLoopChannel, RuntimeLoop> loops = new();

    // Clip choice is a look, not a rule: its own generator, so a sound played never shifts a draw of the battle or the meta game.
    private readonly SeededRandom clipChoice = new(RealWorldClock.TickCount);
    private Routing? routing;
    private float effectsVolume = 1f;
    private float ambienceVolume = 1f;

    public SoundCatalog? Catalog { get; set; }

    public SoundMixer? AudioMixer { get; set; } = SoundMixer.CreateDefault();

    public SoundSource? EffectsSource { get; set; } = new("EffectsSource", SoundMixer.EffectsGroup);

    public SoundSource? AmbienceSource { get; set; } = new("AmbienceSource", SoundMixer.AmbienceGroup);

    public SoundSource? EngineSource { get; set; } = new("EngineSource", SoundMixer.EffectsGroup);

    public SoundSource? GasSource { get; set; } = new("GasSource", SoundMixer.EffectsGroup);

    public SoundSource? AirplaneEngineSource { get; set; } = new("AirplaneEngineSource", SoundMixer.EffectsGroup);

    public SoundSource? FlameSource { get; set; } = new("FlameSource", SoundMixer.EffectsGroup);

    public bool IsInitialized => routing is not null;

    public float EffectsVolume => effectsVolume;

    public float AmbienceVolume => ambienceVolume;

    /// <summary>Either volume is above 0.</summary>
    public static bool SoundEnabled
    {
        get
        {
            var manager = RequireInstance();
            return manager.effectsVolume > 0f || manager.ambienceVolume > 0f;
        }
    }

    /// <summary>Plays one clip of a one-shot sound once; <paramref name="force"/> ignores the cooldown (UI clicks).</summary>
    public static void PlaySound(SoundId id, bool force = false)
    {
        if (id == SoundId.None)
        {
            return;
        }

        RequireInstance().PlayOneShot(id, force);
    }

    /// <summary>
    /// Adds <paramref name="owner"/> to the loop of <paramref name="channel"/>, starting the sound
    /// when the channel is idle. A channel plays one sound at a time.
    /// </summary>
    public static void PlayLoop(SoundId id, SoundLoopChannel channel, object owner)
    {
        if (id == SoundId.None)
        {
            return;
        }

        ArgumentNullException.ThrowIfNull(owner);
        RequireInstance().AddLoopOwner(id, channel, owner);
    }

    /// <summary>Removes an owner; the last owner's stop silences the channel. Never fails.</summary>
    public static void StopLoop(SoundLoopChannel channel, object owner)
    {
        if (owner is null || instance is not { IsInitialized: true } manager)
        {
            return;
        }

        manager.RemoveLoopOwner(channel, owner);
    }

    /// <summary>Sets both volumes to 1 or 0 and stores them at once, so the choice survives closing the game.</summary>
    public static void SetSoundEnabled(bool enabled)
    {
        var manager = RequireInstance();
        var volume = enabled ? 1f : 0f;
        manager.SetEffectsVolume(volume, save: true);
        manager.SetAmbienceVolume(volume, save: true);
        manager.Engine.Preferences.Flush();
    }

    /// <summary>Checks the configuration, synthesises every clip of the catalog and registers this manager.</summary>
    public void Initialize()
    {
        if (routing is not null)
        {
            throw new InvalidOperationException("SoundManager is already initialized.");
        }

        if (instance is not null && !ReferenceEquals(instance, this) && instance.IsInitialized)
        {
            throw new InvalidOperationException("Only one SoundManager can be initialized.");
        }

        var catalog = Catalog;
        if (catalog is null || AudioMixer is null || EffectsSource is not { } effects || AmbienceSource is not { } ambience
            || EngineSource is not { } engine || GasSource is not { } gas || AirplaneEngineSource is not { } airplaneEngine
            || FlameSource is not { } flame)
        {
            throw new InvalidOperationException("SoundManager '" + Name + "' requires its catalog, mixer and all audio sources.");
        }

        SoundSource[] sources = [effects, ambience, engine, gas, airplaneEngine, flame];
        if (sources.Distinct(ReferenceEqualityComparer.Instance).Count() != sources.Length)
        {
            throw new InvalidOperationException("SoundManager '" + Name + "' requires six distinct audio sources.");
        }

        RegisterCatalog(catalog);
        instance = this;
        routing = new Routing(effects, ambience, engine, gas, airplaneEngine, flame);
    }

    /// <summary>Clamps to 0..1, sets the effects group in decibels and, when asked, the stored preference (flushed later).</summary>
    public void SetEffectsVolume(float value, bool save)
    {
        effectsVolume = ApplyVolume(value, EffectsVolumeParameter, save ? EffectsVolumePreference : null);
    }

    /// <summary>Clamps to 0..1, sets the ambience group in decibels and, when asked, the stored preference (flushed later).</summary>
    public void SetAmbienceVolume(float value, bool save)
    {
        ambienceVolume = ApplyVolume(value, AmbienceVolumeParameter, save ? AmbienceVolumePreference : null);
    }

    /// <summary>The mixer gain for a volume: silent at 0, 0 dB at 1.</summary>
    public static float ToDecibels(float volume) =>
        volume <= 0f ? MinimumVolumeDecibels : 20f * MathF.Log10(volume);

    /// <summary>Runs after the whole scene woke, so <c>Bootstrap</c> has initialised the manager by now.</summary>
    protected override void Start()
    {
        if (routing is null)
        {
            throw new InvalidOperationException("SoundManager must be initialized by Bootstrap.");
        }

        var preferences = Engine.Preferences;
        SetEffectsVolume(preferences.GetFloat(EffectsVolumePreference, 1f), save: false);
        SetAmbienceVolume(preferences.GetFloat(AmbienceVolumePreference, 1f), save: false);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        // The sources outlive this component, so their loops would otherwise play on.
        var audio = Engine.Audio;
        foreach (var channel in loops.Keys)
        {
            SourceFor(channel).Stop(audio);
        }

        loops.Clear();
        instance = null;
        routing = null;
    }

    private EngineRuntime Engine => GameObject.Runtime ?? throw new InvalidOperationException("SoundManager '" + Name + "' needs a running engine.");

    private Routing Sources => routing ?? throw new InvalidOperationException("SoundManager is not initialized.");

    private static SoundManager RequireInstance() =>
        instance is { IsInitialized: true } manager ? manager : throw new InvalidOperationException("SoundManager is not initialized.");

    private void RegisterCatalog(SoundCatalog catalog)
    {
        sounds.Clear();
        var definitions = catalog.Sounds;
        if (definitions is null || definitions.Count == 0)
        {
            throw new InvalidOperationException("SoundCatalog '" + catalog.Name + "' requires sound definitions.");
        }

        var audio = Engine.Audio;
        for (var index = 0; index < definitions.Count; index++)
        {
            var definition = definitions[index]
                ?? throw new InvalidOperationException(string.Format(null, "{0} '{1}' contains a null entry at index {2}.", "SoundCatalog", catalog.Name, index));
            if (definition.Id == SoundId.None)
            {
                throw new InvalidOperationException(string.Format(null, "{0} '{1}' cannot contain {2}.", "SoundCatalog", catalog.Name, SoundId.None));
            }

            if (sounds.ContainsKey(definition.Id))
            {
                throw new InvalidOperationException(string.Format(null, "{0} '{1}' contains duplicate sound '{2}'.", "SoundCatalog", catalog.Name, definition.Id));
            }

            var runtimeSound = new RuntimeSound(definition);
            sounds.Add(definition.Id, runtimeSound);
            var recipes = definition.Clips;
            if (recipes.Count == 0)
            {
                throw new InvalidOperationException(string.Format(null, "Sound '{0}' requires at least one clip.", definition.Id));
            }

            var clips = new AudioClip[recipes.Count];
            for (var i = 0; i < recipes.Count; i++)
            {
                var recipe = recipes[i]
                    ?? throw new InvalidOperationException(string.Format(null, "Sound '{0}' contains a null clip at index {1}.", definition.Id, i));
                var samples = GameContent.Current.Clips.Get(recipe, definition.Loop, "Sound '" + definition.Id + "' clip " + i);
                clips[i] = audio.CreateClip(definition.Id + "." + i, samples, SoundSynthesizer.SampleRate);
            }

            runtimeSound.Clips = clips;
        }

        foreach (var id in Enum.GetValues<SoundId>())
        {
            if (id != SoundId.None && !sounds.ContainsKey(id))
            {
                throw new InvalidOperationException(string.Format(null, "{0} '{1}' is missing sound '{2}'.", "SoundCatalog", catalog.Name, id));
            }
        }
    }

    private RuntimeSound Lookup(SoundId id) =>
        sounds.TryGetValue(id, out var sound) ? sound : throw new InvalidOperationException(string.Format(null, "Sound '{0}' is not registered.", id));

    private void PlayOneShot(SoundId id, bool force)
    {
        var sound = Lookup(id);
        if (sound.Definition.Loop)
        {
            throw new InvalidOperationException(string.Format(null, "Looping sound '{0}' must be played through {1}.", id, "PlayLoop"));
        }

        var now = Engine.Time.UnscaledTime;
        if (!force && now < sound.LastPlayedAt + sound.Definition.Cooldown)
        {
            return;
        }

        sound.LastPlayedAt = now;
        var clip = sound.Clips[SelectClip(sound)];
        Sources.Effects.PlayOneShot(Engine.Audio, clip, sound.Definition.Volume);
    }

    private void AddLoopOwner(SoundId id, SoundLoopChannel channel, object owner)
    {
        var sound = Lookup(id);
        if (!sound.Definition.Loop)
        {
            throw new InvalidOperationException(string.Format(null, "One-shot sound '{0}' cannot be played as a loop.", id));
        }

        var source = SourceFor(channel);
        if (loops.TryGetValue(channel, out var loop))
        {
            if (loop.SoundId != id)
            {
                throw new InvalidOperationException(string.Format(null, "Loop channel '{0}' is already playing '{1}'.", channel, loop.SoundId));
            }
        }
        else
        {
            loop = new RuntimeLoop(id);
            loops.Add(channel, loop);
        }

        loop.OwnerIds.Add(owner);
        if (source.IsPlaying && source.Clip is not null && Array.IndexOf(sound.Clips, source.Clip) >= 0)
        {
            return;
        }

        var audio = Engine.Audio;
        source.Stop(audio);
        source.PlayLoop(audio, sound.Clips[SelectClip(sound)], sound.Definition.Volume);
    }

    private void RemoveLoopOwner(SoundLoopChannel channel, object owner)
    {
        if (!loops.TryGetValue(channel, out var loop))
        {
            return;
        }

        if (loop.OwnerIds.Remove(owner) && loop.OwnerIds.Count == 0)
        {
            SourceFor(channel).Stop(Engine.Audio);
            loops.Remove(channel);
        }
    }

    /// <summary>One draw: any clip on the first play, afterwards any clip but the last one.</summary>
    private int SelectClip(RuntimeSound sound)
    {
        var count = sound.Clips.Length;
        int index;
        if (count == 1)
        {
            index = 0;
        }
        else if (sound.LastClipIndex < 0)
        {
            index = clipChoice.Range(0, count);
        }
        else
        {
            var k = clipChoice.Range(0, count - 1);
            index = k >= sound.LastClipIndex ? k + 1 : k;
        }

        sound.LastClipIndex = index;
        return index;
    }

    /// <summary>Restarts the clip choice from <paramref name="seed"/>, for tests that need a given sequence.</summary>
    internal void ReseedClipChoice(int seed) => clipChoice.Reseed(seed);

    private SoundSource SourceFor(SoundLoopChannel channel)
    {
        var sources = Sources;
        return channel switch
        {
            SoundLoopChannel.Ambience => sources.Ambience,
            SoundLoopChannel.Engine => sources.Engine,
            SoundLoopChannel.Gas => sources.Gas,
            SoundLoopChannel.AirplaneEngine => sources.AirplaneEngine,
            SoundLoopChannel.Flame => sources.Flame,
            _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, null),
        };
    }

    private float ApplyVolume(float value, string parameter, string? preference)
    {
        var mixer = AudioMixer ?? throw new InvalidOperationException("SoundManager '" + Name + "' requires its catalog, mixer and all audio sources.");
        var volume = Math.Clamp(value, 0f, 1f);
        var engine = Engine;
        mixer.SetDecibels(engine.Audio, parameter, ToDecibels(volume));
        if (preference is not null)
        {
            engine.Preferences.SetFloat(preference, volume);
        }

        return volume;
    }

    /// <summary>The six sources checked when the manager was initialized.</summary>
    private sealed record Routing(
        SoundSource Effects,
        SoundSource Ambience,
        SoundSource Engine,
        SoundSource Gas,
        SoundSource AirplaneEngine,
        SoundSource Flame);

    /// <summary>A registered sound with its synthesised clips and play history.</summary>
    private sealed class RuntimeSound
    {
        public RuntimeSound(SoundDefinition definition)
        {
            Definition = definition;
        }

        public SoundDefinition Definition { get; }

        public AudioClip[] Clips { get; set; } = [];

        /// <summary>Unscaled seconds of the last play.</summary>
        public float LastPlayedAt { get; set; } = float.NegativeInfinity;

        /// <summary>-1 until a clip was played.</summary>
        public int LastClipIndex { get; set; } = -1;
    }

    /// <summary>The sound of an active loop channel and who holds it.</summary>
    private sealed class RuntimeLoop
    {
        public RuntimeLoop(SoundId soundId)
        {
            SoundId = soundId;
        }

        public SoundId SoundId { get; }

        /// <summary>Owners by identity: the same owner asking twice still needs one stop.</summary>
        public HashSet<object> OwnerIds { get; } = new(ReferenceEqualityComparer.Instance);
    }
}
