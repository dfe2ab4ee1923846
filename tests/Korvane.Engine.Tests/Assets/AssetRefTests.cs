/*
 * Checks that an AssetRef built in code with To holds that very object without any database, and
 * that None has no name and throws when its value is read.
 */
using Korvane.Engine.Assets;

namespace Korvane.Engine.Tests.Assets;

public sealed class AssetRefTests
{
    [Fact]
    public void A_reference_built_in_code_is_resolved_and_none_refers_to_nothing()
    {
        var look = new TestLook();

        var reference = AssetRef<TestLook>.To(look);

        Assert.True(reference.HasValue);
        Assert.Same(look, reference.Value);
        Assert.False(AssetRef<TestLook>.None.HasValue);
        Assert.Null(AssetRef<TestLook>.None.Name);
        Assert.Throws<InvalidOperationException>(() => AssetRef<TestLook>.None.Value);
    }
}
