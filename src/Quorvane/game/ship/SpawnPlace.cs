using System.Numerics;
using Quorvane.Core.Localisation;

namespace Quorvane.Game.Ship;

/// <summary>A place the spawn chooser may offer, as the map file names it: its name and where the player lands.</summary>
public sealed record SpawnPlace(StringNames Name, Vector2 Location);
