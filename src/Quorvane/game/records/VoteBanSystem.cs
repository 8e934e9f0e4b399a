using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Records.Calls;
using VornNet;

namespace Quorvane.Game.Records;

/// <summary>
/// The networked record of vote-kicks: for each target client up to three voters. The third distinct vote makes
/// the host kick the target. Votes arrive as the AddVote call; the whole table travels as the object's state.
/// </summary>
public sealed class VoteBanSystem : VornNetObject
{
    public const int VotesToKick = 3;

    private static readonly WorldLocal<VoteBanSystem?> InstanceLocal = new();

    /// <summary>The vote record of the current world, once it has come up.</summary>
    public static VoteBanSystem? Instance
    {
        get
        {
            var current = InstanceLocal.Value;
            return Exists(current) ? current : null;
        }
    }

    /// <summary>Voter ids per target id; an empty slot holds 0. Entries are never removed.</summary>
    public Dictionary<int, int[]> Votes { get; } = [];

    /// <summary>
    /// The local game server's rule for AddVote: the voter named in the call must be its sender, or one client
    /// could cast every vote needed to kick someone.
    /// </summary>
    public static bool VoterIsSender(RpcSenderContext sender, MessageReader arguments) => arguments.ReadInt32() == sender.SenderId;

    /// <summary>The local client votes against <paramref name="clientId"/>; the call leaves with the next batch.</summary>
    public void CmdAddVote(int clientId)
    {
        var client = VornNetClient.Instance;
        if (client == null)
        {
            return;
        }

        AddVote(client.ClientId, clientId);
        var writer = client.StartRpc(NetId, (byte)RpcCalls.AddVote, SendOption.Reliable);
        new AddVoteCall(client.ClientId, clientId).Write(writer);
        writer.EndMessage();
    }

    /// <summary>
    /// Records one vote of <paramref name="srcClient"/> against <paramref name="clientId"/>, counted only while
    /// both are participants of the game; the third kicks the target when this client is host.
    /// </summary>
    public void AddVote(int srcClient, int clientId)
    {
        var client = VornNetClient.Instance;
        if (client == null || client.GetClient(srcClient) == null || client.GetClient(clientId) == null)
        {
            Log.Info($"VoteBanSystem: a vote of {srcClient} against {clientId} is not counted; both must be in the game");
            return;
        }

        if (!Votes.TryGetValue(clientId, out var voters))
        {
            voters = new int[VotesToKick];
            Votes[clientId] = voters;
        }

        for (var i = 0; i < voters.Length; i++)
        {
            if (voters[i] == srcClient)
            {
                return;
            }

            if (voters[i] == 0)
            {
                voters[i] = srcClient;
                SetDirtyBit(1);
                if (i == voters.Length - 1)
                {
                    client.KickPlayer(clientId, false);
                }

                return;
            }
        }
    }

    public bool HasMyVote(int clientId)
    {
        var client = VornNetClient.Instance;
        return client != null && Votes.TryGetValue(clientId, out var voters) && Array.IndexOf(voters, client.ClientId) >= 0;
    }

    public override void HandleRpc(byte callId, MessageReader reader)
    {
        if ((RpcCalls)callId != RpcCalls.AddVote)
        {
            return;
        }

        var call = AddVoteCall.Read(reader);
        AddVote(call.VoterClientId, call.TargetClientId);
    }

    public override bool Serialize(MessageWriter writer, bool initialState)
    {
        // The count is one byte: a table grown past it is written short rather than with a count that lies.
        var count = Math.Min(Votes.Count, byte.MaxValue);
        writer.Write((byte)count);
        foreach (var (target, voters) in Votes.Take(count))
        {
            writer.Write(target);
            foreach (var voter in voters)
            {
                writer.WritePacked(voter);
            }
        }

        ClearDirtyBits();
        return true;
    }

    public override void Deserialize(MessageReader reader, bool initialState)
    {
        int count = reader.ReadByte();
        for (var i = 0; i < count; i++)
        {
            var target = reader.ReadInt32();
            if (!Votes.TryGetValue(target, out var voters))
            {
                voters = new int[VotesToKick];
                Votes[target] = voters;
            }

            for (var slot = 0; slot < voters.Length; slot++)
            {
                voters[slot] = reader.ReadPackedInt32();
            }
        }
    }

    protected override void Awake() => InstanceLocal.Set(World, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(InstanceLocal.Get(World), this))
        {
            InstanceLocal.Set(World, null);
        }

        base.OnDestroy();
    }
}
