/*
 * Covers what SoundManager.Initialize accepts and refuses. Each test builds a manager through
 * SoundScene.Start, usually with initialize: false, so that the test itself can call Initialize
 * and catch the exception. Broken catalogs and broken wiring come from two data tables that pair a
 * defect with the exact message expected. The remaining tests cover a second Initialize, a second
 * manager, and a manager that reaches its first frame uninitialised.
 */
using Korvane.Audio;
using Korvane.Engine.Core;

namespace Korvane.Tests.Audio;

public sealed class SoundManagerInitializeTests : IDisposable
{
    private readonly SoundScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Each row pairs the JSON of a sound list with its message. The last row holds AlertBonus
    /// alone, yet the message names just Artillery, so the check reports one missing sound rather
    /// than a list.
    /// </summary>
    public static TheoryData<string, string> BrokenCatalogs => new()
    {
        { "[]", "SoundCatalog 'test_sounds' requires sound definitions." },
        { "null", "SoundCatalog 'test_sounds' requires sound definitions." },
        { "[null]", "SoundCatalog 'test_sounds' contains a null entry at index 0." },
        { "[" + TestSoundCatalog.Entry(SoundId.Coin) + "," + TestSoundCatalog.Entry(SoundId.None) + "]", "SoundCatalog 'test_sounds' cannot contain None." },
        { "[" + TestSoundCatalog.Entry(SoundId.Coin) + "," + TestSoundCatalog.Entry(SoundId.Coin) + "]", "SoundCatalog 'test_sounds' contains duplicate sound 'Coin'." },
        { "[" + TestSoundCatalog.Entry(SoundId.Coin, clips: 0) + "]", "Sound 'Coin' requires at least one clip." },
        { "[{\"id\":\"Coin\",\"clips\":[" + TestSoundCatalog.Tone(300) + ",null]}]", "Sound 'Coin' contains a null clip at index 1." },
        { "[" + TestSoundCatalog.Entry(SoundId.AlertBonus) + "]", "SoundCatalog 'test_sounds' is missing sound 'Artillery'." },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogs))]
    public void A_broken_catalog_stops_initialisation_with_its_fault(string sounds, string message)
    {
        var manager = scene.Start(TestSoundCatalog.FromSounds(sounds), initialize: false);

        // A refused catalog must also leave IsInitialized false, so a failed attempt does not
        // count as a start.
        var error = Assert.Throws<InvalidOperationException>(manager.Initialize);

        Assert.Equal(message, error.Message);
        Assert.False(manager.IsInitialized);
    }

    [Fact]
    public void A_catalog_lacking_one_sound_names_it()
    {
        // The null value makes Create leave Coin out of the catalog.
        var manager = scene.Start(TestSoundCatalog.Create(new Dictionary<SoundId, string?> { [SoundId.Coin] = null }), initialize: false);

        var error = Assert.Throws<InvalidOperationException>(manager.Initialize);

        Assert.Equal("SoundCatalog 'test_sounds' is missing sound 'Coin'.", error.Message);
    }

    /// <summary>
    /// The actions run as Start's configure callback, after the default catalog is assigned, so
    /// setting Catalog to null here is not overwritten.
    /// </summary>
    public static TheoryData<string, Action<SoundManager>, string> BrokenSetups => new()
    {
        { "no catalog", m => m.Catalog = null, "SoundManager 'Sounds' requires its catalog, mixer and all audio sources." },
        { "no mixer", m => m.AudioMixer = null, "SoundManager 'Sounds' requires its catalog, mixer and all audio sources." },
        { "no flame source", m => m.FlameSource = null, "SoundManager 'Sounds' requires its catalog, mixer and all audio sources." },
        { "shared source", m => m.GasSource = m.EngineSource, "SoundManager 'Sounds' requires six distinct audio sources." },
        { "effects as ambience", m => m.AmbienceSource = m.EffectsSource, "SoundManager 'Sounds' requires six distinct audio sources." },
    };

    [Theory]
    [MemberData(nameof(BrokenSetups))]
    public void A_manager_missing_its_setup_refuses_to_initialise(string setup, Action<SoundManager> breakIt, string message)
    {
        var manager = scene.Start(configure: breakIt, initialize: false);

        var error = Assert.Throws<InvalidOperationException>(manager.Initialize);

        // Rows share messages, so the setup label is put into the failure text to tell which one
        // broke.
        Assert.True(message == error.Message, setup + ": " + error.Message);
    }

    [Fact]
    public void A_manager_initialises_once_and_only_one_manager_can()
    {
        var manager = scene.Start();

        Assert.Equal("SoundManager is already initialized.", Assert.Throws<InvalidOperationException>(manager.Initialize).Message);

        var other = new GameObject("OtherSounds").AddComponent<SoundManager>();
        other.Catalog = manager.Catalog;
        Assert.Equal("Only one SoundManager can be initialized.", Assert.Throws<InvalidOperationException>(other.Initialize).Message);
        // Destroying the refused manager must not unregister the first one, which the play below
        // relies on.
        GameObject.DestroyImmediate(other.GameObject);

        // The first one still serves.
        SoundManager.PlaySound(SoundId.Coin);
        Assert.Single(scene.Audio.OneShots);
    }

    [Fact]
    public void A_manager_nobody_initialised_fails_when_the_scene_starts()
    {
        scene.Start(initialize: false);
        // Has to come before the step: a logged exception fails the step unless it was announced.
        scene.Fixture.ExpectLoggedException<InvalidOperationException>("SoundManager must be initialized by Bootstrap.");

        scene.Step();

        scene.Fixture.AssertLogged(LogLevel.Exception, "SoundManager must be initialized by Bootstrap.");
    }
}
