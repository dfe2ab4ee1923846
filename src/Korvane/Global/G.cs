using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Modes;
using Korvane.Meta.Cards;
using Korvane.Meta.Chests;
using Korvane.Meta.Progression;
using Korvane.Meta.Resources;
using Korvane.Meta.Save;
using Korvane.Tutorial;

namespace Korvane.Global;

/// <summary>
/// Where the services and the scene roots find the services of the running game and the running
/// battle. Every service getter yields nothing while no live <see cref="Global.Bootstrap"/> is
/// registered. Battle code is handed its battle by whoever builds it and does not read it here.
/// </summary>
/// <remarks>
/// Static so that the services reach each other without being handed them; each slot is per
/// thread because each engine runs on its own thread (tests run several games side by side).
/// </remarks>
public static class G
{
    [ThreadStatic]
    private static Bootstrap? bootstrap;

    [ThreadStatic]
    private static BattleContext? battle;

    public static Bootstrap? Bootstrap => bootstrap;

    /// <summary>The battle scene's root while a battle runs, for the services and scene roots; battle code uses the battle it was handed.</summary>
    public static BattleContext? Battle => battle;

    public static BattleModeService? BattleModes => Live?.BattleModes;

    public static SaveLoadService? Save => Live?.Save;

    public static GameResourceService? Resources => Live?.Resources;

    public static PlayerProgressionService? Player => Live?.Player;

    public static CardProgressionService? Cards => Live?.Cards;

    public static LuckyChestService? Chests => Live?.Chests;

    public static DailyChestService? DailyChest => Live?.DailyChest;

    public static AdaptiveBotDifficultyService? BotDifficulty => Live?.BotDifficulty;

    public static ZumbraTrackingService? Tracking => Live?.Tracking;

    public static TutorialProgressService? Tutorials => Live?.Tutorials;

    /// <summary>The registered bootstrap unless the engine has destroyed it since.</summary>
    private static Bootstrap? Live => bootstrap is { IsDestroyed: false } live ? live : null;

    public static void SetBootstrap(Bootstrap registered)
    {
        ArgumentNullException.ThrowIfNull(registered);
        bootstrap = registered;
    }

    /// <summary>Clears the slot only when it holds <paramref name="registered"/>.</summary>
    public static void ClearBootstrap(Bootstrap registered)
    {
        if (ReferenceEquals(bootstrap, registered))
        {
            bootstrap = null;
        }
    }

    /// <summary>Stores <paramref name="context"/>; the battle root calls it when it wakes.</summary>
    public static void SetBattle(BattleContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        battle = context;
    }

    /// <summary>Clears the slot only when it holds <paramref name="context"/>.</summary>
    public static void ClearBattle(BattleContext context)
    {
        if (ReferenceEquals(battle, context))
        {
            battle = null;
        }
    }

    /// <summary>Empties every slot; runs when the game starts, before the first scene loads.</summary>
    public static void ResetStatics()
    {
        bootstrap = null;
        battle = null;
    }
}
