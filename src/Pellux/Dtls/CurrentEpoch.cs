namespace Pellux.Dtls;

/// <summary>The sequence state and protection of the epoch in which records are currently exchanged.</summary>
public struct CurrentEpoch
{
    /// <summary>The sequence number of the next record sent in this epoch; the first is 1.</summary>
    public ulong NextOutgoingSequence;

    /// <summary>One more than the highest sequence number accepted in this epoch.</summary>
    public ulong NextExpectedSequence;

    /// <summary>The replay window: bit i is set when record <c>NextExpectedSequence − 1 − i</c> was accepted.</summary>
    public ulong PreviousSequenceWindowBitmask;

    /// <summary>The protection of this epoch's records, owned by whoever holds this state.</summary>
    public IRecordProtection RecordProtection;
}
