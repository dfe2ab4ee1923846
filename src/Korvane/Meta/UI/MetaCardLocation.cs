namespace Korvane.Meta.UI;

/// <summary>Where a card tile stands: a deck slot, the collection grid, or a reward (new-cards popup, chest).</summary>
public enum MetaCardLocation
{
    Selected = 0,
    Collection = 1,
    Reward = 2,
}
