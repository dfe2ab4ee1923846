/*
 * Gives asset tests a concrete engagement whose serialized reach starts at 1.
 */
using System.Text.Json.Serialization;

namespace Korvane.Engine.Tests.Assets;

public sealed class MeleeEngagement : TestEngagement
{
    [JsonInclude]
    private float reach;

    public MeleeEngagement()
    {
        reach = 1f;
    }

    public float Reach => reach;
}
