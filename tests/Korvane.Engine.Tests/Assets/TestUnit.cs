/*
 * Models a unit asset whose constructor sets the defaults and whose private fields are open to the
 * JSON serializer through JsonInclude. Callers read through get-only properties, while two
 * separate overrides throw when health or speed breaks its rule.
 */
using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Engine.Tests.Assets;

/// <summary>A unit-like asset: defaults, an embedded profile chosen by type, references, a rule and a rule of its first use.</summary>
[AssetType("TestUnit")]
public sealed class TestUnit : Asset
{
    [JsonInclude]
    private int health;

    [JsonInclude]
    private float speed;

    [JsonInclude]
    private string title;

    [JsonInclude]
    private TestEngagement? engagement;

    [JsonInclude]
    private AssetRef<TestLook> look;

    [JsonInclude]
    private List<AssetRef<TestUnit>> upgrades;

    public TestUnit()
    {
        health = 100;
        speed = 1.5f;
        title = "Recruit";
        engagement = null;
        look = AssetRef<TestLook>.None;
        upgrades = new List<AssetRef<TestUnit>>();
    }

    public int Health => health;

    public float Speed => speed;

    public string Title => title;

    public TestEngagement? Engagement => engagement;

    public AssetRef<TestLook> Look => look;

    public IReadOnlyList<AssetRef<TestUnit>> Upgrades => upgrades;

    /// <summary>
    /// Health of 1 passes, while 0 or less throws; speed is left to ValidateBeforeUse.
    /// </summary>
    public override void Validate()
    {
        if (health <= 0)
        {
            throw new InvalidOperationException($"Unit '{Name}' requires health above 0 (got {health}).");
        }
    }

    public override void ValidateBeforeUse()
    {
        // The negated comparison also rejects NaN, which a plain "speed <= 0" test would let
        // through.
        if (!(speed > 0f))
        {
            throw new InvalidOperationException($"Unit '{Name}' cannot march at speed {speed}.");
        }
    }
}
