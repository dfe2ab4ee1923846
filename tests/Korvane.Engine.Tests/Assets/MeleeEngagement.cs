// The asset reader writes these fields, so they cannot be readonly.
#pragma warning disable IDE0044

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
