/*
 * Separates unit cards from skill cards, with explicitly numbered values.
 */
namespace Korvane.Meta.Cards;

public enum MetaCardKind
{
    Unit = 0,
    Skill = 1,
}
