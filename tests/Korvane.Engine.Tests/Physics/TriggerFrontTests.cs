/*
 * Compares the trigger system with a brute force check over a large moving crowd, and measures
 * that steady movement allocates no memory. In the first test Shuffle changes the scene, a step
 * runs the trigger phase, and the journal's enter and exit lines update a set of live pairs that
 * must equal the result of EveryPair. The second test calls the system's Tick directly, so that
 * nothing else in the frame is measured. Both use the triggers, bodies and journal held in the
 * fields.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Physics;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Physics;

/// <summary>
/// Hundreds of bodies milling about a long front with volumes of every shape: the reported
/// overlaps must always be exactly what testing every pair gives.
/// </summary>
public sealed class TriggerFrontTests : IDisposable
{
    private const float FrontHalfLength = 40f;

    private readonly SceneFixture fixture = new();
    /// <summary>
    /// The fixed seed makes each run draw the same numbers, so a failing frame can be reproduced.
    /// </summary>
    private readonly SeededRandom random = new(7);
    private readonly List<string> journal = new();
    private readonly List<BoxTrigger> triggers = new();
    private readonly List<TriggerBody> bodies = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Reported_overlaps_always_match_a_test_of_every_pair()
    {
        // Trenches in a row, two that overlap each other, one nested in another, one spanning the whole front, one under a moving parent.
        AddTrigger("t0", new Vector3(-30f, 0f, 0f), new Vector3(2f, 2f, 4f));
        // Along x, t1 covers -11.5 to -8.5 and t2 covers -10.5 to -7.5, so they share -10.5 to
        // -8.5. Further on, t4 at 10.5 to 11.5 lies inside t3 at 6 to 14.
        AddTrigger("t1", new Vector3(-10f, 0f, 0f), new Vector3(3f, 2f, 4f));
        AddTrigger("t2", new Vector3(-9f, 0f, 0f), new Vector3(3f, 2f, 4f));
        AddTrigger("t3", new Vector3(10f, 0f, 0f), new Vector3(8f, 2f, 4f));
        AddTrigger("t4", new Vector3(11f, 0f, 1f), new Vector3(1f, 1f, 1f));
        AddTrigger("t5", new Vector3(0f, 3f, 0f), new Vector3(2f * FrontHalfLength, 0.5f, 4f));
        var carrier = new GameObject("carrier");
        AddTrigger("t6", Vector3.Zero, new Vector3(1.5f, 2f, 4f), carrier.Transform);
        for (var i = 0; i < 300; i++)
        {
            var unit = new GameObject($"u{i}");
            var body = unit.AddComponent<TriggerBody>();
            if (i % 3 == 0)
            {
                // Every third body gets a box in place of a point. Raising the centre by half the
                // height puts the bottom of the box at the object's position.
                body.Size = new Vector3(0.6f, 1.8f, 0.6f);
                body.Center = new Vector3(0f, 0.9f, 0f);
            }

            unit.Transform.Position = RandomPoint();
            bodies.Add(body);
        }

        // This step only starts the objects; enters come from the next one on. The set of live
        // pairs can therefore begin empty, and clearing the journal in the loop loses nothing.
        fixture.Step();

        var live = new HashSet<string>(StringComparer.Ordinal);
        for (var frame = 0; frame < 120; frame++)
        {
            Shuffle(carrier);
            journal.Clear();
            fixture.Step();
            foreach (var line in journal)
            {
                // The triggers' journals have no label, so a line has just three parts: kind,
                // trigger and body. Bodies carry no journal, so each transition is written once.
                var parts = line.Split(' ');
                var pair = parts[1] + " " + parts[2];
                // Add returns false for a pair that is already live and Remove for one that is
                // not, so a doubled enter or an exit without an enter fails at once.
                Assert.True(parts[0] == "enter" ? live.Add(pair) : live.Remove(pair), $"Frame {frame}: unpaired {line}");
            }

            // Nothing has moved since the step, so the brute force check sees the positions that
            // the trigger phase saw. Both sides are sorted ordinally because a set has no useful
            // order.
            Assert.Equal(EveryPair(), live.Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void A_front_of_moving_bodies_allocates_nothing_between_transitions()
    {
        for (var i = 0; i < 8; i++)
        {
            AddTrigger($"t{i}", new Vector3(-35f + (i * 10f), 0f, 0f), new Vector3(2f, 2f, 4f));
        }

        for (var i = 0; i < 400; i++)
        {
            var unit = new GameObject($"u{i}");
            // The bodies stand 0.2 apart, starting at -39.9, and the trigger faces lie on whole
            // numbers. The nearest bodies are about 0.1 away from a face, for example at -36.1 and
            // -35.9, so moves of 0.001 cross none.
            unit.Transform.Position = new Vector3(-39.9f + (i * 0.2f), 0.5f, 0f);
            bodies.Add(unit.AddComponent<TriggerBody>());
        }

        // The first step starts the objects and the second reports the enters. The extra Tick
        // keeps whatever a first direct call has to set up out of the measurement.
        fixture.Step(2);
        var system = fixture.Runtime.Triggers;
        system.Tick();
        journal.Clear();

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it. The foreach over a List uses a struct enumerator and adds no allocation of its own.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var tick = 0; tick < 50; tick++)
        {
            // Tiny steps that keep every body on its side of every face.
            foreach (var body in bodies)
            {
                body.Transform.Position += new Vector3(tick % 2 == 0 ? 0.001f : -0.001f, 0f, 0f);
            }

            system.Tick();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(journal);
    }

    private void AddTrigger(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var trench = parent is null ? new GameObject(name) : GameObject.CreateChild(name, parent);
        // The position is local, so t6 follows its carrier while the triggers without a parent are
        // placed in the world.
        trench.Transform.LocalPosition = position;
        var trigger = trench.AddComponent<BoxTrigger>();
        trigger.Size = size;
        trench.AddComponent(new TriggerJournal { Lines = journal });
        triggers.Add(trigger);
    }

    /// <summary>Moves a third of the bodies, switches a few members off or on, and carries t6 along the front.</summary>
    private void Shuffle(GameObject carrier)
    {
        carrier.Transform.Position = new Vector3(random.Range(-FrontHalfLength, FrontHalfLength), 0f, 0f);
        foreach (var body in bodies)
        {
            // One roll decides for each body: below 0.3 it is nudged, the next 0.01 jumps to a
            // random point, the next 0.01 toggles the component and the next 0.005 toggles the
            // whole object. The rest stay as they are, so most pairs carry over from frame to
            // frame.
            var roll = random.Value();
            if (roll < 0.3f)
            {
                body.Transform.Position += new Vector3(random.Range(-2f, 2f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f));
            }
            else if (roll < 0.31f)
            {
                body.Transform.Position = RandomPoint();
            }
            else if (roll < 0.32f)
            {
                body.Enabled = !body.Enabled;
            }
            else if (roll < 0.325f)
            {
                body.GameObject.SetActive(!body.GameObject.ActiveSelf);
            }
        }

        if (random.Value() < 0.1f)
        {
            var trigger = triggers[random.Range(0, triggers.Count)];
            // Only the trigger component is toggled, never its object, so the journal beside it
            // stays active and still records the exits.
            trigger.Enabled = !trigger.Enabled;
        }
    }

    /// <summary>
    /// The height range reaches the ground volumes as well as the high t5, which spans 2.75 to
    /// 3.25. The depth range of 2.5 goes past the volumes' faces at 2, so some points miss on that
    /// axis.
    /// </summary>
    private Vector3 RandomPoint() =>
        new(random.Range(-FrontHalfLength, FrontHalfLength), random.Range(-0.5f, 3.5f), random.Range(-2.5f, 2.5f));

    private List<string> EveryPair()
    {
        var pairs = new List<string>();
        // Pairs with a disabled or inactive side are left out, because the system must have ended
        // them with an exit.
        foreach (var trigger in triggers.Where(t => t.IsActiveAndEnabled))
        {
            foreach (var body in bodies.Where(b => b.IsActiveAndEnabled))
            {
                if (trigger.WorldBounds.Intersects(body.WorldBounds))
                {
                    pairs.Add(trigger.Name + " " + body.Name);
                }
            }
        }

        return pairs.Order(StringComparer.Ordinal).ToList();
    }
}
