using Korvane.Battle.AI;

namespace Korvane.Testing.Game.Content;

/// <summary>Bot profiles a test states for itself.</summary>
public static class TestBots
{
    /// <summary>A bot that plays no card, casts no skill and orders no attack: an enemy that stands still.</summary>
    public static BattleBotConfig Idle() => TestAssets.Load<BattleBotConfig>(
        """{"$type": "BattleBotConfig", "automaticUnitCards": false, "automaticSkills": false, "trenchAttackOrders": false}""");

    /// <summary>The default profile, with these JSON members put over it.</summary>
    public static BattleBotConfig With(string members) => TestAssets.Load<BattleBotConfig>(
        """{"$type": "BattleBotConfig" """ + (members.Length > 0 ? ", " + members : "") + "}");
}
