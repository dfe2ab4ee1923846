/*
 * Measures how much time and memory one engine step takes when the load is only simple component
 * updates. Setup builds the scene through a registered callback, and the benchmark then steps that
 * same host again and again, so positions and rotations carry over from call to call.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;

namespace Korvane.Benchmarks;

/// <summary>One headless engine frame over many objects, each with two updating components.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost? host;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Scenes.Register("Bench", () =>
        {
            for (var i = 0; i < Objects; i++)
            {
                var gameObject = new GameObject($"object{i}");
                gameObject.AddComponent<Mover>();
                gameObject.AddComponent<Spinner>();
            }
        });
        host.LoadScene("Bench");
        // Takes the first step outside the measurement, so timed calls start from a scene that has
        // already been stepped.
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.Step();

    private sealed class Mover : Component
    {
        protected override void Update() =>
            Transform.LocalPosition += new System.Numerics.Vector3(Runtime().Time.DeltaTime, 0f, 0f);

        private EngineRuntime Runtime() => GameObject.Runtime!;
    }

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotationZ += 1f;
    }
}
