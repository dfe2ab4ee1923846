/*
 * Tests the static slot that hands one battle launch request from the sender to the battle that
 * consumes it. SetPending fills the slot and refuses a second request; TryConsume and
 * ConsumeRequired empty it, the former returning false and the latter throwing when nothing waits.
 */
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;

namespace Korvane.Tests.Battle.Modes;

public sealed class BattleLaunchRequestTests : IDisposable
{
    /// <summary>
    /// The slot is static and outlives a test, so it is cleared before and after; a leftover
    /// request would make SetPending throw.
    /// </summary>
    public BattleLaunchRequestTests() => BattleLaunchRequest.ResetStatics();

    public void Dispose() => BattleLaunchRequest.ResetStatics();

    [Fact]
    public void One_request_waits_and_is_consumed_once()
    {
        BattleLaunchRequest.SetPending(BattleLaunchMode.Tutorial, BattleGameMode.Classic);

        // The refused call must leave the first request untouched, which the Tutorial mode read
        // back below confirms.
        var second = Assert.Throws<InvalidOperationException>(() => BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.Classic));
        Assert.True(BattleLaunchRequest.TryConsume(out var request));
        Assert.False(BattleLaunchRequest.TryConsume(out var none));

        Assert.Equal("A battle launch request is already pending.", second.Message);
        Assert.Equal((BattleLaunchMode.Tutorial, BattleGameMode.Classic), (request.Mode, request.GameMode));
        Assert.Null(none);
        Assert.False(BattleLaunchRequest.HasPending);
        Assert.Equal("A pending battle launch request is required.", Assert.Throws<InvalidOperationException>(BattleLaunchRequest.ConsumeRequired).Message);
    }

    [Fact]
    public void Undefined_modes_are_refused()
    {
        var mode = Assert.Throws<ArgumentOutOfRangeException>(() => new BattleLaunchRequest((BattleLaunchMode)2, BattleGameMode.Classic));
        // Validation has to come before the slot is filled, so HasPending is still false
        // afterwards.
        var gameMode = Assert.Throws<ArgumentOutOfRangeException>(() => BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, (BattleGameMode)5));

        Assert.Equal("mode", mode.ParamName);
        Assert.StartsWith("Unknown battle launch mode.", mode.Message, StringComparison.Ordinal);
        Assert.Equal("gameMode", gameMode.ParamName);
        Assert.False(BattleLaunchRequest.HasPending);
    }
}
