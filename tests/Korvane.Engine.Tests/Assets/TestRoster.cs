using Korvane.Engine.Assets;

namespace Korvane.Engine.Tests.Assets;

/// <summary>An asset the game would ask for by name.</summary>
[AssetType("TestRoster")]
[RequiredAsset("roster")]
public sealed class TestRoster : Asset
{
}
