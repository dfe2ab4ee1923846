/*
 * Checks two engine-wide promises: built-in systems tick ahead of module systems in the same
 * phase, and each thread has its own current runtime and log. The first test reads tick order from
 * one journal shared by the trigger, the tween and two PhaseProbe systems. The second builds a
 * host on another thread and compares results after that thread has ended.
 */
using System.Runtime.ExceptionServices;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Physics;
using Korvane.Engine.Tests.Physics;
using Korvane.Engine.Tweening;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Core;

public sealed class EngineSystemsTests
{
    [Fact]
    public void The_engine_systems_tick_first_in_their_phase_even_when_a_scene_touches_them_after_a_module_joined()
    {
        var journal = new List<string>();
        using var fixture = new SceneFixture(runtime =>
        {
            // Both probes join while the runtime is set up, before the scene below uses triggers
            // or tweens, so joining order alone would put them first.
            runtime.AddFrameSystem(FramePhase.Triggers, new PhaseProbe("triggers probe", journal));
            runtime.AddFrameSystem(FramePhase.Tweens, new PhaseProbe("tweens probe", journal));
        });

        var trench = new GameObject("trench");
        trench.AddComponent<BoxTrigger>();
        trench.AddComponent(new TriggerJournal { Lines = journal });
        var unit = new GameObject("unit");
        unit.AddComponent<TriggerBody>();
        fixture.Step();
        // The setter ignores its value and just records that the tween ticked.
        Tweens.To(() => 0f, _ => journal.Add("tween"), 1f, 1f);
        // Drops what the first step wrote, so the enter line must come from the second.
        journal.Clear();

        fixture.Step();

        Assert.Equal(new[] { "enter trench unit", "triggers probe", "tween", "tweens probe" }, journal);
    }

    [Fact]
    public void Engines_on_two_threads_each_see_their_own_as_current_and_keep_their_own_log()
    {
        using var here = new HeadlessHost();
        EngineRuntime? builtThere = null;
        EngineRuntime? seenThere = null;
        IReadOnlyList<LogEntry> loggedThere = [];
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var there = new HeadlessHost();
                builtThere = there.Runtime;
                seenThere = EngineRuntime.Current;
                Log.Warning("from the other thread");
                // Copied to a list before the using declaration disposes the host at the end of
                // the try block.
                loggedThere = there.LogEntries.ToList();
            }
            catch (Exception exception)
            {
                // Carried back so the test fails with it rather than the process.
                failure = exception;
            }
        });
        thread.Start();
        // Join makes the locals written by the other thread ready to read here without a lock.
        thread.Join();

        if (failure is not null)
        {
            // Rethrows with the stack trace from the other thread kept.
            ExceptionDispatchInfo.Throw(failure);
        }

        Assert.Same(here.Runtime, EngineRuntime.Current);
        Assert.NotNull(builtThere);
        Assert.Same(builtThere, seenThere);
        Assert.Contains(loggedThere, e => e.Message == "from the other thread");
        Assert.DoesNotContain(here.LogEntries, e => e.Message == "from the other thread");
    }

    private sealed class PhaseProbe(string name, List<string> journal) : IFrameSystem
    {
        public void Tick() => journal.Add(name);
    }
}
