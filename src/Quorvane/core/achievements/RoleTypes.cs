namespace Quorvane.Core.Achievements;

/// <summary>The local player's side in a match, as the achievements track it.</summary>
public enum RoleTypes
{
    Crewmate = 0,
    Impostor = 1,
}
