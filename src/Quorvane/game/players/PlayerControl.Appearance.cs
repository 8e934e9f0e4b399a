using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    /// <summary>The longest name the host lets stand; the same limit the preferences keep.</summary>
    public const int MaxNameLength = 10;

    public const string MaskProperty = "_Mask";
    public const int AliveNameMask = 4;

    // The label's top edge, a small gap above the head (or above a hat, which rises 0.7 higher) of this game's
    // figure, whose head ends half a unit above the object; higher, a name reads as the player's above it on the
    // lobby bench.
    public static readonly Vector3 NamePositionWithoutHat = new(0f, 0.95f, -0.5f);
    public static readonly Vector3 NamePositionWithHat = new(0f, NamePositionWithoutHat.Y + 0.7f, -0.5f);

    private const int MaxNameSuffix = 99;
    private const int MaxColorAttempts = 100;

    /// <summary>Shows the name on the label as plain text, and in the record when one exists.</summary>
    public void SetName(string name, bool dontCensor)
    {
        GameData.Instance?.UpdateName(PlayerId, name, dontCensor);
        GameObject.Name = name;
        if (NameText != null)
        {
            // Names come from other players: the label never reads them as markup.
            NameText.RichText = false;
            NameText.Text = name.Length == 0 ? TranslatedOrKey(StringNames.PlayerName) : name;
            NameText.Properties.SetInt(MaskProperty, AliveNameMask);
        }
    }

    public void RpcSetName(string name)
    {
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            SetName(name, false);
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.SetName);
        new NameCall(name).Write(writer);
        writer.EndMessage();
    }

    /// <summary>Asks the host to make the name unique; the host checks at once.</summary>
    public void CmdCheckName(string name)
    {
        var client = VornNetClient.Instance;
        if (client == null || client.AmHost)
        {
            CheckName(name);
            return;
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.CheckName, Pellux.SendOption.Reliable, client.HostId);
        new NameCall(name).Write(writer);
        client.FinishRpcImmediately(writer);
    }

    /// <summary>
    /// Host only: cleans the asked-for name (no control or format characters, no outer spaces, at most
    /// <see cref="MaxNameLength"/> characters), then appends " 1" to " 99" while another record holds it, ignoring
    /// case; sets it for everyone. Another member's player changes its name only in the lobby.
    /// </summary>
    public void CheckName(string name)
    {
        if (RefusedLookChange("name"))
        {
            return;
        }

        var result = UniqueName(CleanName(name));
        RpcSetName(result);
        GameData.Instance?.UpdateName(PlayerId, result, false);
    }

    /// <summary>
    /// Drops control and format characters (zero-width spaces and joiners, direction marks), which show nothing yet
    /// make a name differ from one that looks the same; trims the outer spaces; and cuts the name to the stored-name
    /// limit, never splitting a character.
    /// </summary>
    public static string CleanName(string name)
    {
        var kept = new StringBuilder(name.Length);
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format))
            {
                kept.Append(rune.ToString());
            }
        }

        var text = kept.ToString().Trim();
        var builder = new StringBuilder(Math.Min(text.Length, MaxNameLength));
        var elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (builder.Length + element.Length > MaxNameLength)
            {
                break;
            }

            builder.Append(element);
        }

        return builder.ToString().TrimEnd();
    }

    public void SetColor(int bodyColor)
    {
        GameData.Instance?.UpdateColor(PlayerId, bodyColor);
        SetPlayerMaterialColors(bodyColor, MyRend);
        HatRenderer?.SetColor(bodyColor);
        if (Exists(CurrentPet))
        {
            SetPlayerMaterialColors(bodyColor, CurrentPet!.Rend);
        }
    }

    public void RpcSetColor(byte bodyColor)
    {
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            SetColor(bodyColor);
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.SetColor);
        new ColorCall(bodyColor).Write(writer);
        writer.EndMessage();
    }

    public void CmdCheckColor(byte bodyColor)
    {
        var client = VornNetClient.Instance;
        if (client == null || client.AmHost)
        {
            CheckColor(bodyColor);
            return;
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.CheckColor, Pellux.SendOption.Reliable, client.HostId);
        new ColorCall(bodyColor).Write(writer);
        client.FinishRpcImmediately(writer);
    }

    /// <summary>
    /// Host only: from the asked-for colour on, the first one no other player holds (in the lobby, no other connected
    /// player); sets it for everyone. Another member's player changes its colour only in the lobby.
    /// </summary>
    public void CheckColor(byte bodyColor)
    {
        if (!RefusedLookChange("colour"))
        {
            RpcSetColor(FreeColor(bodyColor));
        }
    }

    /// <summary>Nothing for the unset id; otherwise the hat in the colour, and the label above it or lower without one.</summary>
    public void SetHat(uint hatId, int colorId)
    {
        if (hatId == HatManager.NoId)
        {
            return;
        }

        GameData.Instance?.UpdateHat(PlayerId, hatId);
        HatRenderer?.SetHat(hatId, colorId);
        if (NameText != null)
        {
            NameText.Transform.LocalPosition = hatId == 0 ? NamePositionWithoutHat : NamePositionWithHat;
        }
    }

    public void RpcSetHat(uint hatId)
    {
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            SetHat(hatId, Data?.ColorId ?? 0);
        }

        SendPacked(client, RpcCalls.SetHat, hatId);
    }

    public void SetSkin(uint skinId)
    {
        GameData.Instance?.UpdateSkin(PlayerId, skinId);
        if (MyPhysics is { } physics)
        {
            physics.SetSkin(skinId);
        }
        else
        {
            Skin?.SetSkin(skinId, MyRend != null && MyRend.FlipX);
        }
    }

    public void RpcSetSkin(uint skinId)
    {
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            SetSkin(skinId);
        }

        SendPacked(client, RpcCalls.SetSkin, skinId);
    }

    /// <summary>Replaces the pet with one made from the catalogue's record, placed here and following this player.</summary>
    public void SetPet(uint petId)
    {
        if (Exists(CurrentPet))
        {
            Destroy(CurrentPet!.GameObject);
        }

        var pet = PetBehaviour.Create(World, HatManager.Instance.GetPetById(petId));
        pet.Transform.Position = Transform.Position;
        pet.Source = this;
        pet.Visible = Visible;
        CurrentPet = pet;
        var data = Data;
        if (data != null)
        {
            GameData.Instance?.UpdatePet(PlayerId, petId);
            data.PetId = petId;
            SetPlayerMaterialColors(data.ColorId, pet.Rend);
        }
    }

    public void RpcSetPet(uint petId)
    {
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            SetPet(petId);
        }

        SendPacked(client, RpcCalls.SetPet, petId);
    }

    /// <summary>Both hat layers in white at the given opacity (the movement fades the hat in some moves).</summary>
    public void SetHatAlpha(float a)
    {
        if (HatRenderer != null)
        {
            HatRenderer.Color = new Color(1f, 1f, 1f, a);
        }
    }

    /// <summary>Draws this figure in the locally saved look (for a saved icon picture).</summary>
    public void SetAppearanceFromSaveData()
    {
        MyPhysics?.ResetMoveState(true);
        var color = SaveManager.BodyColor;
        SetName(SaveManager.PlayerName, false);
        SetColor(color);
        SetHat(SaveManager.LastHat, color);
        SetSkin(SaveManager.LastSkin);
        SetPet(SaveManager.LastPet);
        foreach (var follower in GetComponentsInChildren<AnimationNodeFollower>(includeInactive: true))
        {
            follower.Refresh();
        }
    }

    public static void SetPlayerMaterialColors(int colorId, Renderer? rend) => PlayerMaterial.SetColors(colorId, rend);

    public static void SetPlayerMaterialColors(Color color, Renderer? rend) => PlayerMaterial.SetColors(color, rend);

    /// <summary>Colours the renderer as this player, colour 0 without a record.</summary>
    public void SetPlayerMaterialColors(Renderer? rend) =>
        PlayerMaterial.SetColors(GameData.Instance?.GetPlayerById(PlayerId)?.ColorId ?? 0, rend);

    public static void SetSkinImage(uint skinId, SpriteRenderer target)
    {
        if (HatManager.InstanceExists)
        {
            SetSkinImage(HatManager.Instance.GetSkinById(skinId), target);
        }
    }

    public static void SetSkinImage(SkinData skin, SpriteRenderer target) => PlayerSprites.Show(target, skin.IdleFrame);

    public static void SetPetImage(uint petId, int colorId, SpriteRenderer target)
    {
        if (!HatManager.InstanceExists)
        {
            return;
        }

        // A still picture of the record: its idle clip's first frame.
        var pet = HatManager.Instance.GetPetById(petId);
        target.Sprite = pet.IdleClip.Frames[0];
        SetPlayerMaterialColors(colorId, target);
    }

    /// <summary>The pet's current picture on <paramref name="target"/>; a renderer other than the pet's own is coloured too.</summary>
    public static void SetPetImage(PetBehaviour pet, int colorId, SpriteRenderer target)
    {
        if (pet.Rend == null)
        {
            return;
        }

        if (ReferenceEquals(target, pet.Rend))
        {
            return;
        }

        target.Sprite = PlayerSprites.ArtOf(pet.Rend);
        SetPlayerMaterialColors(colorId, target);
    }

    /// <summary>
    /// Whether the match is under way (or over), when the names and colours are settled: from the ship's begin on the
    /// host. A joiner's own first asks travel ahead of its ready on the same ordered link, so they always land before
    /// the begin, however late in the lobby the player came.
    /// </summary>
    private bool MatchUnderway => VornNetClient.Instance?.GameState switch
    {
        VornNetClient.GameStates.Ended => true,
        VornNetClient.GameStates.Started => Ship.ShipStatus.Instance is { BeginCalled: true },
        _ => false,
    };

    /// <summary>
    /// Whether the host refuses a member's change of <paramref name="what"/> now: only in the lobby may another
    /// member's player change its look, since names and colours are how the players tell each other apart in play.
    /// The host's own players (its own, the free play's figures) are not asked.
    /// </summary>
    private bool RefusedLookChange(string what)
    {
        if (AmOwner || !MatchUnderway)
        {
            return false;
        }

        _refusals.Warn("look", $"PlayerControl: refused a {what} change of player {PlayerId} after the match started");

        return true;
    }

    private static string TranslatedOrKey(StringNames key) =>
        TranslationController.InstanceExists ? TranslationController.Instance.GetString(key) : key.ToString();

    private void SendPacked(VornNetClient? client, RpcCalls call, uint value)
    {
        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)call);
        new CosmeticCall(value).Write(writer);
        writer.EndMessage();
    }

    private string UniqueName(string name)
    {
        var records = GameData.Instance;
        if (records == null || !NameTaken(records, name))
        {
            return name;
        }

        for (var n = 1; n <= MaxNameSuffix; n++)
        {
            var candidate = name + " " + n.ToString(CultureInfo.InvariantCulture);
            if (!NameTaken(records, candidate))
            {
                return candidate;
            }
        }

        return name;
    }

    // Disconnected players' records count, so a rejoiner under the same name is told apart.
    private bool NameTaken(GameData records, string name)
    {
        foreach (var record in records.AllPlayers)
        {
            if (record.PlayerId != PlayerId && string.Equals(CleanName(record.PlayerName), name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    internal byte FreeColor(byte bodyColor)
    {
        var count = Palette.PlayerColors.Count;
        var records = GameData.Instance;
        var color = (int)bodyColor;
        for (var attempt = 0; attempt < MaxColorAttempts; attempt++)
        {
            if (color < count && !ColorTaken(records, color))
            {
                return (byte)color;
            }

            color = (color + 1) % count;
        }

        return (byte)color;
    }

    private bool ColorTaken(GameData? records, int color)
    {
        if (records == null)
        {
            return false;
        }

        // Once the match is under way a departed player's figure and body still show its colour, so it stays theirs.
        var underway = MatchUnderway;
        foreach (var record in records.AllPlayers)
        {
            if ((underway || !record.Disconnected) && record.PlayerId != PlayerId && record.ColorId == color)
            {
                return true;
            }
        }

        return false;
    }
}
