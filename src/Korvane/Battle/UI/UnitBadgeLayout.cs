using Korvane.Battle.Units;

namespace Korvane.Battle.UI;

/// <summary>
/// Keeps the effect icons over a battle's units from piling up. Units crowd on one spot (the
/// holders of a trench, a squad waiting behind a full one) at different depths, and the camera's
/// pitch would stack their identical icons into a tower; so along each side's front an effect's
/// icon shows over one unit per icon's width, the leftmost of those that carry it, and a unit
/// clearly above or below (a drone, a trench's floor) keeps its own.
/// </summary>
public sealed class UnitBadgeLayout
{
    /// <summary>World distance, along the front and up, within which two units share one icon per effect.</summary>
    public const float SharedSpan = 0.6f;

    private readonly List<UnitStatusEffectView> views = new();
    private (float X, int View)[] keys = [];
    private int laidOutFrame = -1;

    internal void Add(UnitStatusEffectView view) => views.Add(view);

    internal void Remove(UnitStatusEffectView view) => views.Remove(view);

    /// <summary>Lays out every icon once a frame, whichever view asks first.</summary>
    internal void LayOut(int frame)
    {
        if (frame == laidOutFrame)
        {
            return;
        }

        laidOutFrame = frame;
        if (keys.Length < views.Count)
        {
            var size = Math.Max(16, views.Count * 2);
            keys = new (float X, int View)[size];
        }

        var effectCount = 0;
        foreach (var view in views)
        {
            effectCount = Math.Max(effectCount, view.IconCount);
        }

        foreach (var side in SidesInOrder)
        {
            for (var effect = 0; effect < effectCount; effect++)
            {
                LayOut(side, effect);
            }
        }
    }

    private static readonly BattleSide[] SidesInOrder = { BattleSide.LeftPlayer, BattleSide.RightPlayer };

    private void LayOut(BattleSide side, int effect)
    {
        var count = 0;
        for (var i = 0; i < views.Count; i++)
        {
            var view = views[i];
            var unit = view.Unit!;
            if (unit.Side != side || effect >= view.IconCount)
            {
                continue;
            }

            if (!view.Carries(effect))
            {
                view.ShowIcon(effect, false);
                continue;
            }

            keys[count++] = (unit.Transform.Position.X, i);
        }

        // Sorting by x with the view's place as the tie-break keeps the choice the same frame to frame.
        Array.Sort(keys, 0, count);
        var keptX = float.NegativeInfinity;
        var keptY = 0f;
        for (var k = 0; k < count; k++)
        {
            var (x, index) = keys[k];
            var view = views[index];
            var y = view.Unit!.Transform.Position.Y;
            var shown = x - keptX >= SharedSpan || MathF.Abs(y - keptY) >= SharedSpan;
            if (shown)
            {
                keptX = x;
                keptY = y;
            }

            view.ShowIcon(effect, shown);
        }
    }
}
