using Pellux;
using static Quorvane.Game.Players.Meetings.MeetingHud;

namespace Quorvane.Game.Players.Meetings.Calls;

/// <summary>
/// VotingComplete: the host's result, one entry per card, then the exiled player's id
/// (<see cref="Records.GameData.InvalidPlayerId"/> for none) and whether the vote tied.
/// </summary>
public readonly record struct VotingCompleteCall(VoterState[] States, byte ExiledId, bool Tie)
{
    // An entry is a 3-byte header and its vote.
    private const int EntrySize = 3 + 1;

    /// <summary>
    /// Reads a result for a meeting of <paramref name="cardCount"/> cards; false with the reason when it counts more
    /// entries than cards or than its bytes hold, or an entry is empty. A result cut short after its entries throws.
    /// </summary>
    public static bool TryRead(MessageReader reader, int cardCount, out VotingCompleteCall call, out string refusal)
    {
        call = default;
        refusal = string.Empty;
        var count = reader.ReadPackedInt32();
        if (count < 0 || count > cardCount || (long)count * EntrySize > reader.BytesRemaining)
        {
            refusal = $"dropped a result of {count} entries for {cardCount} cards and {reader.BytesRemaining} bytes";
            return false;
        }

        var states = new VoterState[count];
        for (var i = 0; i < count; i++)
        {
            var entry = reader.ReadMessage();
            if (entry.BytesRemaining < 1)
            {
                refusal = $"dropped a result whose entry {entry.Tag} is empty";
                return false;
            }

            states[i] = VoterState.Deserialize(entry);
        }

        var exiledId = reader.ReadByte();
        call = new VotingCompleteCall(states, exiledId, reader.ReadBoolean());
        return true;
    }

    public void Write(MessageWriter writer)
    {
        writer.WritePacked(States.Length);
        foreach (var state in States)
        {
            state.Serialize(writer);
        }

        writer.Write(ExiledId);
        writer.Write(Tie);
    }
}
