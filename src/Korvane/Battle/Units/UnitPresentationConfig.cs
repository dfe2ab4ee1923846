using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;
using Korvane.Utils;

namespace Korvane.Battle.Units;

/// <summary>
/// The base of every unit appearance. The simulation reads only the class and the muzzle offset;
/// each view requires its own exact subclass.
/// </summary>
public abstract class UnitPresentationConfig : Asset
{
    [JsonInclude]
    private UnitClass unitClass;

    [JsonInclude]
    private AssetRef<SkeletonData> skeletonDataAsset;

    [JsonInclude]
    [JsonConverter(typeof(Vector3JsonConverter))]
    private Vector3 shotTraceOriginOffset;

    protected UnitPresentationConfig()
    {
        unitClass = UnitClass.Rifleman;
        skeletonDataAsset = AssetRef<SkeletonData>.None;
        shotTraceOriginOffset = Vector3.Zero;
    }

    public UnitClass UnitClass => unitClass;

    /// <summary>The skeleton, skins, animations and events the unit is drawn with; null when none is assigned.</summary>
    public SkeletonData? SkeletonDataAsset => skeletonDataAsset.HasValue ? skeletonDataAsset.Value : null;

    /// <summary>Muzzle position relative to the unit's position, for a unit facing +x.</summary>
    public Vector3 ShotTraceOriginOffset => shotTraceOriginOffset;
}
