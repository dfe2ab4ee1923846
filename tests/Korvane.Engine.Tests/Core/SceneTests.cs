/*
 * Checks how scene loads are requested and carried out, using a SceneFixture that steps the
 * runtime frame by frame. The constructor registers two small scenes whose Probe components write
 * their callbacks into one shared journal, so the order across objects can be compared. LoadScene
 * on the runtime only records a request, and the next Step performs it, which is why the tests
 * check state on both sides of a step.
 */
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly List<string> journal = new();

    public SceneTests()
    {
        // The builder runs when the scene is loaded, not here, so a reload creates new objects
        // that write to the same journal.
        fixture.Runtime.Scenes.Register("First", () =>
        {
            var a = new GameObject("a");
            a.AddComponent(new Probe { Journal = journal });
            GameObject.CreateChild("a-child", a.Transform).AddComponent(new Probe { Journal = journal });
            new GameObject("b").AddComponent(new Probe { Journal = journal });
        });
        fixture.Runtime.Scenes.Register("Second", () => new GameObject("c").AddComponent(new Probe { Journal = journal }));
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Loading_tears_the_old_scene_down_completely_before_building_the_new_one()
    {
        fixture.LoadScene("First");
        fixture.Step();
        journal.Clear();
        var loaded = new List<string>();
        // Subscribed after "First" has loaded, so the list should hold "Second" alone.
        fixture.Runtime.Scenes.SceneLoaded += loaded.Add;

        fixture.Runtime.Scenes.LoadScene("Second");
        Assert.Equal("First", fixture.Runtime.Scenes.ActiveSceneName);
        fixture.Step();

        // The old scene can still journal its last frame before the load takes place, so
        // everything ahead of the first OnDisable is dropped. Disabling then runs from parent to
        // child and root to root, destroying runs in the exact reverse, and c wakes only after
        // both.
        var teardown = journal.SkipWhile(e => !e.EndsWith("OnDisable", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            new[] { "a.OnDisable", "a-child.OnDisable", "b.OnDisable", "b.OnDestroy", "a-child.OnDestroy", "a.OnDestroy", "c.Awake", "c.OnEnable" },
            teardown);
        Assert.Equal(new[] { "Second" }, loaded);
        Assert.Equal("Second", fixture.Runtime.Scenes.ActiveSceneName);
        fixture.AssertLogged(LogLevel.Info, "Loaded scene 'Second'");
        Assert.Equal(new[] { "c" }, fixture.Runtime.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Frames_without_drawing_still_update_destroy_and_load_scenes()
    {
        fixture.LoadScene("First");
        fixture.Host.DrawsFrames = false;
        journal.Clear();

        fixture.Step();
        fixture.Runtime.Scenes.LoadScene("Second");
        fixture.Step();

        Assert.Contains("a.Update", journal);
        Assert.Equal("Second", fixture.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(0, fixture.Host.Renderer.FramesCompleted);

        fixture.Host.DrawsFrames = true;
        fixture.Step();
        Assert.Equal(1, fixture.Host.Renderer.FramesCompleted);
    }

    [Fact]
    public void Persistent_objects_survive_loads_with_their_children()
    {
        fixture.LoadScene("First");
        var keeper = new GameObject("keeper");
        var child = GameObject.CreateChild("keeper-child", keeper.Transform);
        child.AddComponent(new Probe { Journal = journal });
        // The mark is put on the child, yet the root "keeper" must survive as well, so it has to
        // cover the whole tree.
        GameObject.DontDestroyOnLoad(child);

        fixture.Runtime.Scenes.LoadScene("Second");
        fixture.Step();
        fixture.Runtime.Scenes.ReloadActiveScene();
        fixture.Step();

        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.DoesNotContain("keeper-child.OnDisable", journal);
        // The reload replaced c with a new object, while the survivor keeps its place ahead of it.
        Assert.Equal(new[] { "keeper", "c" }, fixture.Runtime.Roots.Select(r => r.Name));
    }

    [Fact]
    public void The_last_load_asked_for_in_a_frame_wins_and_unknown_scenes_fail()
    {
        fixture.LoadScene("First");
        fixture.Runtime.Scenes.LoadScene("Second");
        fixture.Runtime.Scenes.LoadScene("First");
        fixture.Step();

        Assert.Equal("First", fixture.Runtime.Scenes.ActiveSceneName);
        // An unknown name fails at the call itself, without waiting for a step.
        Assert.Throws<KeyNotFoundException>(() => fixture.Runtime.Scenes.LoadScene("Nowhere"));
    }
}
