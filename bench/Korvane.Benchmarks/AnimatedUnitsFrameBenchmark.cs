using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Rendering;

namespace Korvane.Benchmarks;

/// <summary>
/// One headless frame with hundreds of animated units of the shipped rigs, posed and drawn
/// through the recording renderer: half of the soldiers run, the other half shoot on the attack
/// track over their idle, the vehicles and flyers drive and hover. <see cref="DrawSkeletons"/> draws
/// the posed skeletons alone, without stepping, to weigh the drawer by itself.
/// </summary>
[MemoryDiagnoser]
public class AnimatedUnitsFrameBenchmark
{
    private readonly List<Skeleton> skeletons = new();
    private readonly RecordingRenderer renderer = new();
    private HeadlessHost? host;

    [Params(300)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var rigs = AssetDatabase.Load(Path.Combine(ContentRoot(), "skeletons"), new AssetTypeRegistry().Register<SkeletonData>())
            .All<SkeletonData>();
        host = new HeadlessHost();
        host.Runtime.Scenes.Register("Bench", () =>
        {
            for (var i = 0; i < Units; i++)
            {
                var data = rigs[i % rigs.Count];
                var unit = new GameObject($"unit{i}");
                unit.Transform.Position = new Vector3(-15f + (i % 60 * 0.5f), 0f, i / 60 * 0.8f);
                var animator = unit.AddComponent<SkeletonAnimator>();
                animator.SkeletonData = data;
                unit.AddComponent<SkeletonDrawer>();
                Dress(animator, i % 2 == 0 ? "blue" : "red");
                Play(animator, i);
                skeletons.Add(animator.Skeleton!);
            }
        });
        host.LoadScene("Bench");
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.Step();

    [Benchmark]
    public void DrawSkeletons()
    {
        renderer.BeginFrame();
        for (var i = 0; i < skeletons.Count; i++)
        {
            SkeletonDrawer.DrawSkeleton(renderer, skeletons[i], new Vector2(20f + (i % 60 * 20f), 100f + (i / 60 * 100f)), 40f);
        }

        renderer.EndFrame();
    }

    // BenchmarkDotNet runs a copy of this project, possibly far from the source tree; the tree's content is what counts.
    private static string ContentRoot([CallerFilePath] string sourceFile = "")
    {
        var fromSource = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", "..", ContentLocator.FolderName));
        return Directory.Exists(fromSource) ? fromSource : ContentLocator.FindContentRoot();
    }

    private static void Dress(SkeletonAnimator animator, string side)
    {
        animator.Initialize();
        var data = animator.SkeletonData!;
        var skin = new Skin($"{data.Name}-{side}");
        foreach (var part in data.Skins.Where(s => s.Name != "blue" && s.Name != "red"))
        {
            skin.AddSkin(part);
        }

        skin.AddSkin(data.FindSkin(side)!);
        animator.Skeleton!.SetSkin(skin);
        animator.Skeleton.SetSlotsToSetupPose();
        animator.Skeleton.ScaleX = side == "blue" ? 1f : -1f;
    }

    private static void Play(SkeletonAnimator animator, int index)
    {
        var data = animator.SkeletonData!;
        var state = animator.State!;
        var soldierAttack = data.Animations.FirstOrDefault(a => a.Name.StartsWith("attacks/", StringComparison.Ordinal) && data.FindAnimation("movement/jump") is not null);
        if (soldierAttack is not null && index % 4 >= 2)
        {
            state.SetAnimation(0, "movement/idle", loop: true);
            state.SetAnimation(1, soldierAttack, loop: true);
            return;
        }

        state.SetAnimation(0, data.FindAnimation("movement/run") ?? data.FindAnimation("run")!, loop: true);
    }
}
