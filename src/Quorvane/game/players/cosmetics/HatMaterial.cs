namespace Quorvane.Game.Players.Cosmetics;

/// <summary>How a hat's layers are shaded; the layers of one hat share one.</summary>
public sealed record HatMaterial(string Name);
