/*
 * Starts a game on a second thread and checks that the static slots read on the test's own thread
 * stay empty. Two events set the order: the other thread sets filled once its slots hold values,
 * this thread reads its own and sets checkedHere, and only then may the other game be disposed.
 * The values read here are kept in locals and asserted after the join, so a failed assertion
 * cannot leave the other thread waiting.
 */
using System.Runtime.ExceptionServices;
using Korvane.Audio;
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing;
using Korvane.Tests.Battle.Root;

namespace Korvane.Tests.Global;

/// <summary>Two games on two threads, as parallel tests run them, never see each other's static slots.</summary>
public sealed class StaticEdgesPerThreadTests
{
    [Fact]
    public void A_game_on_another_thread_fills_its_own_slots_and_leaves_these_empty()
    {
        // An earlier test on this pool thread may have left its slots filled, as a game start would clear them.
        G.ResetStatics();
        BattleLaunchRequest.ResetStatics();
        BattleResultTransition.Reset();
        using var filled = new ManualResetEventSlim();
        using var checkedHere = new ManualResetEventSlim();
        var seenThere = false;
        ExceptionDispatchInfo? failure = null;
        var other = new Thread(() =>
        {
            try
            {
                using var game = new BattleHarness();
                game.StartMenu();
                game.Scene.Step();
                BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.Classic);
                BattleResultTransition.SetPending(new BattleRewardSummary(BattleOutcome.Victory, 15, 80));
                seenThere = G.Bootstrap is not null && G.Player is not null && SoundManager.SoundEnabled && BattleLaunchRequest.HasPending;
                filled.Set();

                // The game stays up until this thread's slots were read.
                checkedHere.Wait(TimeSpan.FromMinutes(1));
            }
            catch (Exception exception)
            {
                // An unhandled exception on a plain thread would end the whole test process, so it
                // is kept with its stack for the test thread to rethrow.
                failure = ExceptionDispatchInfo.Capture(exception);
                // Set on failure too, or the test thread would wait out its full minute.
                filled.Set();
            }
        });
        other.Start();

        filled.Wait(TimeSpan.FromMinutes(1));
        var bootstrapHere = G.Bootstrap;
        var pendingHere = BattleLaunchRequest.HasPending;
        var resultHere = BattleResultTransition.TryConsume(out _);
        // The getter is expected to throw here; recording that lets checkedHere still be set.
        var sound = Record.Exception(() => SoundManager.SoundEnabled);
        checkedHere.Set();
        other.Join();

        // Comes before the assertions so that the real cause is reported, not just a false
        // seenThere.
        failure?.Throw();
        Assert.True(seenThere);
        Assert.Null(bootstrapHere);
        Assert.False(pendingHere);
        Assert.False(resultHere);
        Assert.Equal("SoundManager is not initialized.", Assert.IsType<InvalidOperationException>(sound).Message);
    }
}
