using System.Numerics;
using Engine.Core;
using Quorvane.Game.Players.Calls;
using VornNet;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    /// <summary>The scanner's beams over this player, made by code the first time a scan shows.</summary>
    public List<ScannerBeam> ScannerAnims { get; } = [];

    /// <summary>
    /// Shows or hides the medical scan over this player here and, with the visual-tasks option on, everywhere; each
    /// change carries the next count so a late hide cannot undo a newer show.
    /// </summary>
    public void RpcSetScanner(bool value)
    {
        ScannerCount = unchecked((byte)(ScannerCount + 1));
        var client = VornNetClient.Instance;
        if (client is { ClientId: >= 0 })
        {
            SetScanner(value, ScannerCount);
        }

        // Outside a game there is nobody to tell, and no stream to send on.
        if (client is not { ClientId: >= 0 } || !GameOptions.VisualTasks)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.SetScanner);
        new SetScannerCall(value, ScannerCount).Write(writer);
        writer.EndMessage();
    }

    /// <summary>Applies a scan change unless its count is older than the last one applied; a dead player shows none.</summary>
    public void SetScanner(bool on, byte cnt)
    {
        if (cnt < ScannerCount)
        {
            return;
        }

        ScannerCount = cnt;
        if (on && ScannerAnims.Count == 0)
        {
            ScannerAnims.Add(MakeBeam());
        }

        var show = on && Data is not { IsDead: true };
        var flip = MyRend is { FlipX: true };
        foreach (var beam in ScannerAnims)
        {
            if (!show)
            {
                beam.GameObject.SetActive(false);
                continue;
            }

            beam.GameObject.SetActive(true);
            beam.Restart(!flip);
        }
    }

    /// <summary>
    /// Hides the gamepad cursor until the player may move again: the local player's scripted-move marker is
    /// switched on, and the gamepad control switches it off once the player can move.
    /// </summary>
    public static void HideCursorTemporarily()
    {
        if (LocalPlayer is { AmOwner: true, MyPhysics: { } physics })
        {
            physics.HoldCursorHidden();
        }
    }

    private ScannerBeam MakeBeam()
    {
        var holder = new GameObject(World, "Scanner");
        holder.Transform.SetParent(Transform, false);
        holder.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        var beam = holder.AddComponent<ScannerBeam>();
        holder.SetActive(false);
        return beam;
    }
}
