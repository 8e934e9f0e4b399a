namespace VornNet;

public abstract partial class VornNetClient
{
    /// <summary>The server's count of public games, one entry per map.</summary>
    public sealed class TotalGameData
    {
        public int[] PerMapTotals { get; set; } = [];
    }
}
