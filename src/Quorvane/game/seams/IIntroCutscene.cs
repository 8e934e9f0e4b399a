namespace Quorvane.Game.Seams;

/// <summary>The role reveal at a match's start; while it is registered the local player cannot move.</summary>
public interface IIntroCutscene
{
}
