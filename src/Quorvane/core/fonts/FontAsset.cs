namespace Quorvane.Core.Fonts;

/// <summary>A font description file by name: the bytes of a BMFont binary (version 3) description.</summary>
public sealed record FontAsset(string Name, byte[] Bytes);
