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

    /// <summary>Voter ids per target id; an empty slot holds 0. Entries stay; a departed voter's votes go.</summary>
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
    /// both are participants of the game; the third vote of voters still present kicks the target when this client
    /// is host, unless the target is the host itself.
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

        // A departure this client has not handled yet still takes its votes with it.
        foreach (var voter in voters.ToArray())
        {
            if (voter != 0 && client.GetClient(voter) == null)
            {
                ForgetVoter(voter);
            }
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
                // The host's game would move to another client: the host is never voted out.
                if (i == voters.Length - 1 && clientId != client.HostId)
                {
                    client.KickPlayer(clientId, false);
                }

                return;
            }
        }
    }

    /// <summary>
    /// A voter left: its votes go with it, so that one client leaving and joining again under a new id cannot vote
    /// as several. The later votes move up, leaving the empty slots last.
    /// </summary>
    public void ForgetVoter(int voterId)
    {
        if (voterId == 0)
        {
            return;
        }

        foreach (var voters in Votes.Values)
        {
            var kept = voters.Where(v => v != voterId).ToArray();
            if (kept.Length == voters.Length)
            {
                continue;
            }

            Array.Clear(voters);
            kept.CopyTo(voters, 0);
            SetDirtyBit(1);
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
