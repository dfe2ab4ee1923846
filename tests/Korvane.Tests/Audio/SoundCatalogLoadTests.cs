/*
 * Feeds JSON sound lists through TestSoundCatalog.FromSounds, expecting a recipe that cannot work
 * to stop the load with a single error line naming the source and the fault, and good entries to
 * be named after their ids.
 */
using Korvane.Audio;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Audio;

public sealed class SoundCatalogLoadTests
{
    [Theory]
    [InlineData("""{"duration":0,"layers":[{"wave":"Sine"}]}""", "Sound 'Coin' clip 0 requires a duration above 0")]
    [InlineData("""{"duration":0.1,"layers":[{"wave":"Sine","frequncy":300}]}""", "frequncy")]
    [InlineData("""{"duration":0.1,"layers":[{"wave":"Hum"}]}""", "wave")]
    public void A_clip_recipe_that_cannot_work_fails_the_content_load_with_its_file(string recipe, string fault)
    {
        var error = Assert.Throws<AssetLoadException>(() => TestSoundCatalog.FromSounds("[{\"id\":\"Coin\",\"clips\":[" + recipe + "]}]"));

        var line = Assert.Single(error.Errors);
        Assert.Contains("test_sounds.json", line, StringComparison.Ordinal);
        Assert.Contains(fault, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Validation_names_every_definition_after_its_id()
    {
        // The stray name "coins!" must give way to the id, and the numeric id 25 must come out as
        // the name RifleShot.
        var catalog = TestSoundCatalog.FromSounds("[{\"name\":\"coins!\",\"id\":\"Coin\",\"clips\":[]},{\"id\":25,\"clips\":[]}]");

        Assert.Equal(["Coin", "RifleShot"], catalog.Sounds!.Select(d => d!.Name));
    }
}
