/*
 * Drives BattleMatchSystem through its states: Initializing, Running, ResolvingTimeout when the
 * timer runs out, and Finished. Recorded builds a match and writes its events as text into one
 * shared list; Running also starts it and clears that list, so a test sees just what follows the
 * start. The wagon and progress system made in the constructor decide the winner of a timeout, by
 * the wagon's position. Finish ends a running match directly, whereas a timeout waits for
 * CompleteTimeout.
 */
using System.Text.Json;
using Korvane.Battle;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Progress;
using Korvane.Battle.Runtime;
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Tests.Battle.Root;

public sealed class BattleMatchSystemTests : IDisposable
{
    /// <summary>
    /// Holds the events in the order they were raised, so one comparison checks both content and
    /// order.
    /// </summary>
    private readonly List<string> events = new();
    private readonly SceneFixture scene = new();
    private readonly BattleWagonActor wagon;
    private readonly BattleProgressSystem progress;

    public BattleMatchSystemTests()
    {
        wagon = new GameObject("wagon").AddComponent<BattleWagonActor>();
        wagon.Initialize(-10f, 10f);
        progress = new BattleProgressSystem(new BattleTargetRegistry(), wagon, 2.5f, 0.2f, 1f);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A positive X gives the win to the left player and a negative X to the right. An offset of
    /// 0.0000001 still counts as a draw, so the centre has a small tolerance, while 0.01 lies
    /// outside it.
    /// </summary>
    [Theory]
    [InlineData(0f, null)]
    [InlineData(0.0000001f, null)]
    [InlineData(0.01f, BattleSide.LeftPlayer)]
    [InlineData(-0.01f, BattleSide.RightPlayer)]
    [InlineData(10f, BattleSide.LeftPlayer)]
    public void A_timeout_is_won_by_the_side_that_pushed_the_wagon_past_the_centre(float wagonX, BattleSide? winner)
    {
        var match = Recorded(Config());
        match.Start();
        wagon.Move(wagonX);

        match.Tick(10f);

        Assert.Equal(BattleMatchState.ResolvingTimeout, match.State);
        Assert.Equal(winner, match.Winner);
    }

    [Fact]
    public void Start_runs_the_match_once()
    {
        var match = Recorded(Config());

        match.Start();
        // The second call must neither throw nor raise another StateChanged.
        match.Start();

        Assert.Equal(BattleMatchState.Running, match.State);
        Assert.Equal(new[] { "StateChanged(Initializing, Running)" }, events);
        Assert.Equal((10f, 1f, (BattleSide?)null), (match.RemainingTime, match.ProductionMultiplier, match.Winner));
    }

    /// <summary>
    /// With duration 10 and window 4, a tick of 5.5 leaves 4.5 and the multiplier stays 1, while 6
    /// leaves exactly 4 and gives 3. A window as long as the match applies from the start, even
    /// after a tick of 0. A window of 0 applies only once the timer reaches 0, as 9.5 + 0.5 does.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f, new[] { 5.5f }, 1f)]
    [InlineData(10f, 4f, new[] { 6f }, 3f)]
    [InlineData(10f, 4f, new[] { 3f, 3f }, 3f)]
    [InlineData(10f, 10f, new[] { 0f }, 3f)]
    [InlineData(10f, 0f, new[] { 9.5f }, 1f)]
    [InlineData(10f, 0f, new[] { 9.5f, 0.5f }, 3f)]
    public void The_final_phase_starts_at_its_configured_remaining_time(float duration, float window, float[] ticks, float multiplier)
    {
        var match = Running(Config($$""" "durationSeconds":{{duration}},"acceleratedProductionRemainingTime":{{window}} """));

        foreach (var tick in ticks)
        {
            match.Tick(tick);
        }

        Assert.Equal(multiplier, match.ProductionMultiplier);
    }

    [Fact]
    public void A_tick_past_the_end_clamps_the_timer_and_starts_the_timeout_resolution_in_that_tick()
    {
        var match = Running(Config());
        // Subscribed after the recorder, so its line lands right behind the StateChanged line and
        // before TimeoutStarted.
        match.StateChanged += (_, _) => events.Add($"  winner read in StateChanged: {match.Winner?.ToString() ?? "draw"}");

        // Only 10 seconds are left, so 25 would give -15 without the clamp. The wagon was not
        // moved from the centre, which makes it a draw.
        match.Tick(25f);

        Assert.Equal(0f, match.RemainingTime);
        Assert.Equal(BattleMatchState.ResolvingTimeout, match.State);
        Assert.Equal(
            new[] { "StateChanged(Running, ResolvingTimeout)", "  winner read in StateChanged: draw", "TimeoutStarted(draw)" },
            events);

        // Nothing moves on until the resolution completes.
        match.Tick(1f);
        // Finish is ignored during the resolution, so the left player cannot replace the draw.
        match.Finish(BattleSide.LeftPlayer);
        match.CompleteTimeout();

        Assert.Equal(BattleMatchState.Finished, match.State);
        Assert.Null(match.Winner);
        // Skips the three entries of the first tick; an event from the extra Tick or Finish would
        // show up here.
        Assert.Equal(
            new[] { "StateChanged(ResolvingTimeout, Finished)", "  winner read in StateChanged: draw", "Ended(draw)" },
            events.Skip(3));
    }

    [Fact]
    public void Finish_ends_a_running_match_at_once_and_only_once()
    {
        var match = Running(Config());
        match.Tick(3f);

        match.Finish(BattleSide.RightPlayer);
        match.Finish(BattleSide.LeftPlayer);
        match.Tick(20f);

        Assert.Equal(BattleMatchState.Finished, match.State);
        Assert.Equal(BattleSide.RightPlayer, match.Winner);
        // 10 - 3 = 7: the tick of 20 after the end no longer moves the timer.
        Assert.Equal(7f, match.RemainingTime);
        Assert.Equal(new[] { "StateChanged(Running, Finished)", "Ended(RightPlayer)" }, events);
    }

    [Fact]
    public void Nothing_runs_before_the_match_starts()
    {
        var match = Recorded(Config());

        // Both calls are ignored without an exception, unlike the completion methods, which throw
        // in a wrong state.
        match.Tick(30f);
        match.Finish(BattleSide.LeftPlayer);

        Assert.Equal((BattleMatchState.Initializing, 10f), (match.State, match.RemainingTime));
        Assert.Empty(events);
    }

    [Theory]
    [InlineData("before start", "Cannot complete timeout resolution while match state is Initializing.", "Cannot complete bunker destruction while match state is Initializing.")]
    [InlineData("running", "Cannot complete timeout resolution while match state is Running.", "Cannot complete bunker destruction while match state is Running.")]
    [InlineData("timeout", null, "Cannot complete bunker destruction while match state is ResolvingTimeout.")]
    [InlineData("finished", "Cannot complete timeout resolution while match state is Finished.", "Cannot complete bunker destruction while match state is Finished.")]
    public void A_completion_in_the_wrong_state_is_refused(string situation, string? timeoutMessage, string bunkerMessage)
    {
        var match = new BattleMatchSystem(Config(), progress);
        if (situation != "before start")
        {
            match.Start();
        }

        if (situation == "timeout")
        {
            match.Tick(10f);
        }

        if (situation == "finished")
        {
            match.Finish(null);
        }

        var state = match.State;
        Assert.Equal(bunkerMessage, Assert.Throws<InvalidOperationException>(match.CompleteBunkerDestruction).Message);
        // A null message marks the timeout case, where CompleteTimeout is allowed and would finish
        // the match, so it is not called.
        if (timeoutMessage is not null)
        {
            Assert.Equal(timeoutMessage, Assert.Throws<InvalidOperationException>(match.CompleteTimeout).Message);
        }

        Assert.Equal(state, match.State);
    }

    [Fact]
    public void A_negative_step_is_refused_and_a_zero_step_accepted()
    {
        var match = Running(Config());

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => match.Tick(-0.01f));
        match.Tick(0f);

        Assert.Equal("deltaTime", error.ParamName);
        Assert.Equal((BattleMatchState.Running, 10f), (match.State, match.RemainingTime));
    }

    [Fact]
    public void Arguments_are_checked()
    {
        // With both arguments null the config is the one reported, so it is checked first.
        Assert.Equal("matchConfig", Assert.Throws<ArgumentNullException>(() => new BattleMatchSystem(null!, null!)).ParamName);
        Assert.Equal("progressSystem", Assert.Throws<ArgumentNullException>(() => new BattleMatchSystem(Config(), null!)).ParamName);

        var match = Running(Config());
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => match.Finish((BattleSide)2));
        Assert.Equal("winner", error.ParamName);
        Assert.StartsWith("Unknown battle side.", error.Message, StringComparison.Ordinal);
        Assert.Equal(BattleMatchState.Running, match.State);
    }

    /// <summary>
    /// Extra members come after the base ones. A name given twice, such as durationSeconds, takes
    /// the later value, since System.Text.Json lets the last duplicate win.
    /// </summary>
    private static BattleMatchConfig Config(string members = "") =>
        JsonSerializer.Deserialize<BattleMatchConfig>("""{"durationSeconds":10,"acceleratedProductionRemainingTime":4,"acceleratedProductionMultiplier":3""" + (members.Length > 0 ? "," + members : string.Empty) + "}")!;

    private BattleMatchSystem Recorded(BattleMatchConfig config)
    {
        var match = new BattleMatchSystem(config, progress);
        match.StateChanged += (previous, current) => events.Add($"StateChanged({previous}, {current})");
        match.TimeoutStarted += winner => events.Add($"TimeoutStarted({winner?.ToString() ?? "draw"})");
        match.Ended += winner => events.Add($"Ended({winner?.ToString() ?? "draw"})");
        return match;
    }

    private BattleMatchSystem Running(BattleMatchConfig config)
    {
        var match = Recorded(config);
        match.Start();
        events.Clear();
        return match;
    }
}
