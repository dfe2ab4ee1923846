/*
 * Supplies the ranged engagement used in asset tests, with constructor defaults of range 10 and
 * burst 1.
 */
using System.Text.Json.Serialization;

namespace Korvane.Engine.Tests.Assets;

public sealed class RangedEngagement : TestEngagement
{
    [JsonInclude]
    private float range;

    [JsonInclude]
    private int burst;

    public RangedEngagement()
    {
        range = 10f;
        burst = 1;
    }

    public float Range => range;

    public int Burst => burst;
}
