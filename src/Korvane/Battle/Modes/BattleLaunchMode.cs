namespace Korvane.Battle.Modes;

/// <summary>Why a battle was launched: a matched battle or the scripted first battle.</summary>
public enum BattleLaunchMode
{
    Normal = 0,
    Tutorial = 1,
}
