using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Effects.Visuals;
using Korvane.Battle.Skills.PersistentAreas;

namespace Korvane.Battle;

/// <summary>The battle's effect presenter and the check of every look it may be asked to show.</summary>
public sealed partial class BattleContext
{
    /// <summary>Scene reference: shows the impacts and persistent areas of the combat systems; the combat runtime requires it.</summary>
    public CombatEffectPresenter? EffectPresenter { get; set; }

    /// <summary>
    /// Every impact and area look the battle's units and skills can show, checked before anything
    /// is built: a broken look fails here, naming it, never inside a step of the battle.
    /// </summary>
    private void ValidateCombatPresentations()
    {
        var database = Content.Database;
        foreach (var presentation in database.All<ImpactPresentationConfig>())
        {
            presentation.ValidateBeforeUse();
        }

        foreach (var presentation in database.All<PersistentAreaPresentationConfig>())
        {
            // A look without a visual is refused by the area's own check when the content loads.
            if (!string.IsNullOrEmpty(presentation.VisualPrefab) && !CombatEffectVisuals.Contains(presentation.VisualPrefab))
            {
                throw new InvalidOperationException("PersistentAreaPresentationConfig '" + presentation.Name + "' names no combat effect visual '" + presentation.VisualPrefab + "'.");
            }
        }
    }
}
