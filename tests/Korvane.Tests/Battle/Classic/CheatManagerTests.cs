/*
 * Checks the debug keys that CheatManager reads when Tick is called. The manager runs against a
 * real energy system and a callback that records each reported winner, while the deployment
 * field's scene supplies keys and the clock. A test presses keys for a frame and then calls Tick
 * itself, passing whether the battle is running. V, N and X need a running battle; T does not.
 */
using Korvane.Battle;
using Korvane.Battle.Energy;
using Korvane.Battle.Runtime;
using Korvane.Engine.Input;
using Korvane.Tests.Battle.Spawning;

namespace Korvane.Tests.Battle.Classic;

public sealed class CheatManagerTests : IDisposable
{
    private readonly DeploymentField field = new();
    /// <summary>
    /// Both sides start at 2 energy, so a refill to 10 is easy to tell from no change.
    /// </summary>
    private readonly BattleEnergySystem energy = new(DeploymentField.Energy(initial: 2));
    private readonly List<BattleSide?> finishes = new();
    private readonly CheatManager cheats;

    public CheatManagerTests()
    {
        // The finish callback only adds to the list, so a reported win does not end anything and
        // the list shows exactly what was called.
        cheats = new CheatManager(energy, finishes.Add);
    }

    [Theory]
    [InlineData(Key.V, BattleSide.LeftPlayer)]
    [InlineData(Key.N, BattleSide.RightPlayer)]
    public void Win_and_lose_keys_finish_a_running_match(Key key, BattleSide winner)
    {
        // The first press happens while no battle runs. It must be ignored and not remembered, or
        // the second part would record two finishes.
        Press(key);
        cheats.Tick(battleIsRunning: false);
        Assert.Empty(finishes);

        // A key counts only in the frame it goes down, so it is let go for a frame first.
        field.Scene.Step();
        Press(key);
        cheats.Tick(battleIsRunning: true);
        Assert.Equal(new BattleSide?[] { winner }, finishes);
    }

    [Fact]
    public void Only_the_first_of_V_N_X_acts_in_one_frame()
    {
        // All three keys go down in the same frame. V is handled first and ends the handling, so
        // there is one finish and the energy stays at 2.
        field.Scene.Input.TapKey(Key.V);
        field.Scene.Input.TapKey(Key.N);
        field.Scene.Input.TapKey(Key.X);
        field.Scene.Step();

        cheats.Tick(battleIsRunning: true);

        Assert.Equal(new BattleSide?[] { BattleSide.LeftPlayer }, finishes);
        Assert.Equal(2f, energy.GetCurrent(BattleSide.LeftPlayer));
    }

    [Fact]
    public void X_fills_the_left_side_only()
    {
        Press(Key.X);
        cheats.Tick(battleIsRunning: true);

        Assert.Equal(10f, energy.GetCurrent(BattleSide.LeftPlayer));
        Assert.Equal(2f, energy.GetCurrent(BattleSide.RightPlayer));
        Assert.Empty(finishes);
    }

    [Fact]
    public void T_triples_the_speed_at_any_time_and_disposal_restores_it()
    {
        var time = field.Scene.Runtime.Time;

        Press(Key.T);
        // Passing false shows that the speed key skips the running check that holds back V, N and
        // X.
        cheats.Tick(battleIsRunning: false);
        Assert.True(cheats.IsAccelerated);
        Assert.Equal(3f, time.TimeScale);

        cheats.ToggleTimeScale();
        Assert.Equal(1f, time.TimeScale);
        // Speeds up again so that Dispose has something to undo: 3 must go back to 1.
        cheats.ToggleTimeScale();
        cheats.Dispose();

        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void Disposal_leaves_a_speed_it_never_changed_alone()
    {
        // The speed was set by someone else and never toggled here, so Dispose must not blindly
        // write 1 over it.
        field.Scene.Runtime.Time.TimeScale = 0.5f;

        cheats.Dispose();

        Assert.Equal(0.5f, field.Scene.Runtime.Time.TimeScale);
    }

    public void Dispose() => field.Dispose();

    private void Press(Key key) => field.Scene.PressKey(key);
}
