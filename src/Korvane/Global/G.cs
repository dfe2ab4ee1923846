using Korvane.Battle;
using Korvane.Battle.Modes;
using Korvane.Meta.Progression;
using Korvane.Meta.Resources;
using Korvane.Meta.Save;
using Korvane.Tutorial;

namespace Korvane.Global;

/// <summary>
/// Where battle, menu and tutorial code find the services of the running game. Every getter
/// yields nothing while no live <see cref="Global.Bootstrap"/> is registered.
/// </summary>
public static class G
{
    public static Bootstrap? Bootstrap { get; private set; }

    /// <summary>The battle scene's root while a battle runs.</summary>
    public static BattleContext? Battle { get; private set; }

    public static BattleModeService? BattleModes => Live?.BattleModes;

    public static SaveLoadService? Save => Live?.Save;

    public static GameResourceService? Resources => Live?.Resources;

    public static PlayerProgressionService? Player => Live?.Player;

    public static TutorialProgressService? Tutorials => Live?.Tutorials;

    /// <summary>The registered bootstrap unless the engine has destroyed it since.</summary>
    private static Bootstrap? Live => Bootstrap is { IsDestroyed: false } bootstrap ? bootstrap : null;

    public static void SetBootstrap(Bootstrap bootstrap)
    {
        ArgumentNullException.ThrowIfNull(bootstrap);
        Bootstrap = bootstrap;
    }

    /// <summary>Clears the slot only when it holds <paramref name="bootstrap"/>.</summary>
    public static void ClearBootstrap(Bootstrap bootstrap)
    {
        if (ReferenceEquals(Bootstrap, bootstrap))
        {
            Bootstrap = null;
        }
    }

    /// <summary>Empties every slot; runs when the game starts, before the first scene loads.</summary>
    /// <summary>Stores <paramref name="context"/>; the battle root calls it when it wakes.</summary>
    public static void SetBattle(BattleContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Battle = context;
    }

    /// <summary>Clears the slot only when it holds <paramref name="context"/>.</summary>
    public static void ClearBattle(BattleContext context)
    {
        if (ReferenceEquals(Battle, context))
        {
            Battle = null;
        }
    }

    public static void ResetStatics()
    {
        Bootstrap = null;
        Battle = null;
    }
}
