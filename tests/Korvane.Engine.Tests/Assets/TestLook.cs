/*
 * Provides a small asset for TestUnit to reference, with colour "grey" until data replaces it.
 */
using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Engine.Tests.Assets;

[AssetType("TestLook")]
public sealed class TestLook : Asset
{
    [JsonInclude]
    private string colour;

    public TestLook()
    {
        colour = "grey";
    }

    public string Colour => colour;
}
