/*
 * Holds sprite names as asset data: JSON fills the private fields, and get-only properties expose
 * them. Any name may be null until Validate passes, so BattleBackgroundView.Apply calls it before
 * looking the sprites up.
 */
using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Maps;

/// <summary>The four pictures behind a battle, by sprite name: sky, far background, border and ground.</summary>
[AssetType("BattleBackgroundConfig")]
[RequiredAsset(TutorialBackgroundName)]
public sealed class BattleBackgroundConfig : Asset
{
    public const string TutorialBackgroundName = "background_tutorial";

    [JsonInclude]
    private string? sky;

    [JsonInclude]
    private string? background;

    [JsonInclude]
    private string? border;

    [JsonInclude]
    private string? ground;

    public BattleBackgroundConfig()
    {
        sky = null;
        background = null;
        border = null;
        ground = null;
    }

    public string? Sky => sky;

    public string? Background => background;

    public string? Border => border;

    public string? Ground => ground;

    public override void Validate()
    {
        // One blank name fails the whole config, and a sky of only spaces counts as missing like
        // null. Whether a sprite of that name exists is not checked here.
        if (string.IsNullOrWhiteSpace(sky) || string.IsNullOrWhiteSpace(background) || string.IsNullOrWhiteSpace(border) || string.IsNullOrWhiteSpace(ground))
        {
            throw new InvalidOperationException("BattleBackgroundConfig '" + Name + "' requires sky, background, border and ground sprites.");
        }
    }
}
