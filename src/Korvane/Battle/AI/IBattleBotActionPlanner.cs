namespace Korvane.Battle.AI;

/// <summary>What a bot plays: ticked by its controller with the facts the controller worked out.</summary>
public interface IBattleBotActionPlanner
{
    /// <param name="deltaTime">The running frame's step.</param>
    /// <param name="unitCardsEnabledByBattle">False while the battle keeps bots from deploying.</param>
    /// <param name="isDefending">An enemy is moving up on one of the bot's trenches.</param>
    /// <param name="defensiveAnchorX">That trench's x; 0 when not defending.</param>
    /// <param name="isAttacking">Units the bot sent out of a trench are still attacking.</param>
    /// <param name="attackFrontX">The x of the furthest forward of them; 0 when not attacking.</param>
    void Tick(float deltaTime, bool unitCardsEnabledByBattle, bool isDefending, float defensiveAnchorX, bool isAttacking, float attackFrontX);
}
