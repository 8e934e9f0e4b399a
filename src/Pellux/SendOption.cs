namespace Pellux;

/// <summary>How a datagram travels; also the first byte of every writer and datagram.</summary>
public enum SendOption : byte
{
    /// <summary>Unreliable: sent once, may be lost, duplicated or reordered.</summary>
    None = 0,

    /// <summary>Reliable: carries an id, resent until acknowledged, delivered at most once (not in order).</summary>
    Reliable = 1,
}
