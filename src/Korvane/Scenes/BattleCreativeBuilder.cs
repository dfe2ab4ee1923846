using Korvane.Battle;
using Korvane.Battle.Creative;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Scenes;

/// <summary>
/// Builds the creative recording keys of a classic battle scene: a squad of each kind on the
/// number keys, infantry first, then the armour and the air; the artillery barrage on K and the
/// gas attack on L; the HUD and the background of the scene to hide and grey.
/// </summary>
public static class BattleCreativeBuilder
{
    /// <summary>The card on number key i + 1 (the tenth on key 0).</summary>
    public static readonly IReadOnlyList<string> SquadCardNames = new[]
    {
        "card_rifleman", "card_machine_gunner", "card_grenadier", "card_sniper", "card_melee",
        "card_flamethrower", "card_officer", "card_tank", "card_machinegun_drone", "card_bomb_drone",
    };

    public const string FirstSkillName = "skill_artillery_barrage";
    public const string SecondSkillName = "skill_gas_attack";

    /// <summary>Needs the scene's camera, HUD and map spawner, so it comes after them.</summary>
    public static BattleCreativeManager AddTo(BattleContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var database = context.Content.Database;
        var camera = context.BattlefieldCamera?.GetComponent<Camera>() ?? throw new InvalidOperationException("The creative tool needs the battle's camera first.");
        var hud = context.Canvas ?? throw new InvalidOperationException("The creative tool needs the battle's HUD first.");
        var background = context.MapSpawner?.BackgroundView ?? throw new InvalidOperationException("The creative tool needs the map's background first.");
        var manager = new GameObject("CreativeManager").AddComponent<BattleCreativeManager>();
        manager.CreativeSquadsByNumber = SquadCardNames.Select(name => (UnitDeploymentCardConfig?)database.Get<UnitDeploymentCardConfig>(name)).ToArray();
        manager.FirstCreativeSkill = database.Get<ArtillerySkillConfig>(FirstSkillName);
        manager.SecondCreativeSkill = database.Get<ArtillerySkillConfig>(SecondSkillName);
        manager.BattleCamera = camera;
        manager.UiRoots = new GameObject?[] { hud.GameObject };
        manager.GrayscaleBackgroundRoot = background.GameObject;
        manager.GrayscaleBackgroundMaterial = new GrayscaleSpriteMaterial();
        context.CreativeManager = manager;
        return manager;
    }
}
