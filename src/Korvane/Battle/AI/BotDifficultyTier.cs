namespace Korvane.Battle.AI;

/// <summary>Strength of the bot, weakest first; the value indexes the profile and rating tables and is saved as its number.</summary>
public enum BotDifficultyTier
{
    Difficulty1 = 0,
    Difficulty2 = 1,
    Difficulty3 = 2,
    Difficulty4 = 3,
    Difficulty5 = 4,
    Difficulty6 = 5,
    Difficulty7 = 6,
}
