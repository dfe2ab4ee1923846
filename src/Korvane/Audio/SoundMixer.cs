using Korvane.Engine.Audio;

namespace Korvane.Audio;

/// <summary>
/// The game's mixer: each exposed volume parameter governs one mixer group of the audio backend.
/// </summary>
public sealed class SoundMixer
{
    public const string DefaultName = "GameMixer";
    public const string EffectsGroup = "Effects";
    public const string AmbienceGroup = "Ambience";

    private readonly Dictionary<string, string> groupsByParameter;

    public SoundMixer(string name, IReadOnlyDictionary<string, string> exposedParameters)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(exposedParameters);
        Name = name;
        groupsByParameter = new Dictionary<string, string>(exposedParameters, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>The shipped routing: effects and unit loops on one group, ambience on the other.</summary>
    public static SoundMixer CreateDefault() => new(DefaultName, new Dictionary<string, string>
    {
        [SoundManager.EffectsVolumeParameter] = EffectsGroup,
        [SoundManager.AmbienceVolumeParameter] = AmbienceGroup,
    });

    public bool TryGetGroup(string parameter, out string group) =>
        groupsByParameter.TryGetValue(parameter, out group!);

    /// <summary>Sets the gain of the group behind an exposed parameter.</summary>
    public void SetDecibels(IAudioBackend audio, string parameter, float decibels)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (!TryGetGroup(parameter, out var group))
        {
            throw new InvalidOperationException("Audio mixer '" + Name + "' does not expose parameter '" + parameter + "'.");
        }

        audio.SetMixerGroupGain(group, decibels);
    }

    public override string ToString() => Name;
}
