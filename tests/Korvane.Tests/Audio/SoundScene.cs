using Korvane.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;
using Korvane.Testing;

namespace Korvane.Tests.Audio;

/// <summary>A headless engine with one persistent object holding a sound manager, as the bootstrap sets it up.</summary>
internal sealed class SoundScene : IDisposable
{
    public SoundScene(InMemoryPreferencesStore? preferences = null, float frameTime = 1f / 60f)
    {
        Preferences = preferences ?? new InMemoryPreferencesStore();
        Fixture = new SceneFixture(null, Preferences, frameTime);
    }

    public SceneFixture Fixture { get; }

    public InMemoryPreferencesStore Preferences { get; }

    public Engine.Audio.SilentAudioBackend Audio => Fixture.Host.Audio;

    public SoundManager Manager { get; private set; } = null!;

    /// <summary>
    /// Builds the manager with <paramref name="catalog"/> and runs the first frame; <paramref name="configure"/>
    /// runs before initialising. With <paramref name="initialize"/> false nothing is initialised and no frame runs.
    /// </summary>
    public SoundManager Start(SoundCatalog? catalog = null, Action<SoundManager>? configure = null, bool initialize = true)
    {
        Fixture.LoadScene("SoundTest", () =>
        {
            var owner = new GameObject("Sounds");
            GameObject.DontDestroyOnLoad(owner);
            Manager = owner.AddComponent<SoundManager>();
            Manager.Catalog = catalog ?? TestSoundCatalog.Create();
            configure?.Invoke(Manager);
            if (initialize)
            {
                Manager.Initialize();
            }
        });
        if (initialize)
        {
            Fixture.Step();
        }

        return Manager;
    }

    public void Step(int frames = 1) => Fixture.Step(frames);

    public void Dispose() => Fixture.Dispose();
}
