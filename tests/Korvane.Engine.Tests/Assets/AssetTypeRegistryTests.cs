/*
 * Checks how AssetTypeRegistry maps discriminator strings to asset classes, whether filled by
 * scanning an assembly or by single Register calls, and which registrations it refuses.
 */
using Korvane.Engine.Assets;

namespace Korvane.Engine.Tests.Assets;

public sealed class AssetTypeRegistryTests
{
    [Fact]
    public void Scanning_finds_every_marked_class_under_its_discriminator()
    {
        var registry = AssetTypeRegistry.Scan(typeof(TestUnit).Assembly);

        Assert.Equal(typeof(TestUnit), registry.Types["TestUnit"]);
        Assert.Equal(typeof(TestLook), registry.Types["TestLook"]);
    }

    [Fact]
    public void A_discriminator_registered_twice_is_an_error_naming_both_classes()
    {
        var registry = new AssetTypeRegistry().Register<TestUnit>();

        // Registering the same class again counts as a duplicate too; it is not quietly ignored.
        var error = Assert.Throws<InvalidOperationException>(() => registry.Register<TestUnit>());
        Assert.Contains("'TestUnit'", error.Message);
        Assert.Contains(typeof(TestUnit).FullName!, error.Message);
    }

    /// <summary>
    /// TestEngagement is the type of an embedded field, not an asset of its own, so it is refused
    /// just like string.
    /// </summary>
    [Theory]
    [InlineData(typeof(TestEngagement))]
    [InlineData(typeof(string))]
    public void Only_marked_asset_classes_can_be_registered(Type type)
    {
        Assert.Throws<ArgumentException>(() => new AssetTypeRegistry().Register(type));
    }
}
