using BenchmarkDotNet.Attributes;
using Korvane.Battle.Maps;
using Korvane.Global;
using Korvane.Scenes;
using Korvane.Testing;

namespace Korvane.Benchmarks;

/// <summary>
/// The drawing half of a classic battle frame before any unit is on the field, into the recording
/// renderer: the battlefield, the trench canvases and the HUD. With <see cref="Picture"/> the still
/// layers behind the battle line are shown from the picture drawn once; without it they draw their
/// shapes every frame, as they did before they were pictured.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1024)]
public class BattleBackdropBenchmark
{
    private SceneFixture? scene;

    [Params(false, true)]
    public bool Picture { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BenchmarkGame.UseRepositoryFolder();
        scene = new SceneFixture(KorvaneGame.Configure, BenchmarkGame.ReturningPlayer());
        scene.LoadScene(MainMenuScene.Name);
        scene.LoadScene(GameScene.Name);
        var battle = G.Battle ?? throw new InvalidOperationException("The battle did not start.");
        var layers = battle.MapSpawner?.BackgroundView?.StaticLayers ?? throw new InvalidOperationException("The battle has no pictured backdrop.");
        layers.Enabled = Picture;
        scene.Step(3);
        if (layers.Picture.IsValid != Picture)
        {
            throw new InvalidOperationException($"The backdrop's picture should {(Picture ? string.Empty : "not ")}be drawn.");
        }

        Console.WriteLine($"// draw commands per frame: {scene.Host.Renderer.LastFrame.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    [Benchmark]
    public void Draw()
    {
        var runtime = scene!.Runtime;
        runtime.Renderer.BeginFrame();
        runtime.Draw();
        runtime.Renderer.EndFrame();
    }
}
