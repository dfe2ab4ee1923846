using System.Diagnostics.CodeAnalysis;
using Korvane.Battle.Modes;

namespace Korvane.Battle.Maps;

/// <summary>
/// How the next battle scene is to run. One request waits in a static slot across the scene change
/// and the battle scene consumes it when it wakes.
/// </summary>
public sealed class BattleLaunchRequest
{
    // Static because the request outlives the scene that makes it; per thread because each engine
    // runs on its own thread and one game's launch must not reach another's battle.
    [ThreadStatic]
    private static BattleLaunchRequest? pending;

    /// <param name="mode">A matched battle or the scripted first battle.</param>
    /// <param name="gameMode">The kind of battle fought: classic or auto-spawn.</param>
    /// <param name="seed">The battle's random seed, to replay a battle; none gives the battle a fresh one.</param>
    public BattleLaunchRequest(BattleLaunchMode mode, BattleGameMode gameMode, int? seed = null)
    {
        if (!Enum.IsDefined(mode))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown battle launch mode.");
        }

        if (!Enum.IsDefined(gameMode))
        {
            throw new ArgumentOutOfRangeException(nameof(gameMode));
        }

        Mode = mode;
        GameMode = gameMode;
        Seed = seed;
    }

    public static bool HasPending => pending is not null;

    public BattleLaunchMode Mode { get; }

    public BattleGameMode GameMode { get; }

    /// <summary>The seed of the battle's random stream; empty for a fresh one.</summary>
    public int? Seed { get; }

    public static void SetPending(BattleLaunchMode mode, BattleGameMode gameMode, int? seed = null)
    {
        if (pending is not null)
        {
            throw new InvalidOperationException("A battle launch request is already pending.");
        }

        pending = new BattleLaunchRequest(mode, gameMode, seed);
    }

    /// <summary>Hands out the pending request, if any; the slot is empty afterwards either way.</summary>
    public static bool TryConsume([NotNullWhen(true)] out BattleLaunchRequest? request)
    {
        request = pending;
        pending = null;
        return request is not null;
    }

    public static BattleLaunchRequest ConsumeRequired()
    {
        if (!TryConsume(out var request))
        {
            throw new InvalidOperationException("A pending battle launch request is required.");
        }

        return request;
    }

    public static void ClearPending() => pending = null;

    /// <summary>Empties the slot; runs when the game starts.</summary>
    public static void ResetStatics() => pending = null;
}
