using Quorvane.Game.Players;

namespace Quorvane.Game.Records;

/// <summary>One winning player of the last match, as the end screen shows it.</summary>
public sealed class WinningPlayerData
{
    public WinningPlayerData()
    {
    }

    public WinningPlayerData(GameData.PlayerInfo record)
    {
        var player = record.Object;
        IsYou = player != null && ReferenceEquals(player, PlayerControl.LocalPlayer);
        Name = record.PlayerName;
        IsDead = record.IsDead || record.Disconnected;
        IsImpostor = record.IsImpostor;
        ColorId = record.ColorId;
        SkinId = record.SkinId;
        PetId = record.PetId;
        HatId = record.HatId;
    }

    public string Name { get; set; } = string.Empty;

    /// <summary>Dead or disconnected when the match ended.</summary>
    public bool IsDead { get; set; }

    public bool IsImpostor { get; set; }

    public int ColorId { get; set; }

    public uint SkinId { get; set; }

    public uint HatId { get; set; }

    public uint PetId { get; set; }

    /// <summary>The record is the local player's.</summary>
    public bool IsYou { get; set; }
}
