using System.Net;
using System.Net.NetworkInformation;

namespace Quorvane.Net.Regions;

/// <summary>Echo requests through the operating system.</summary>
public sealed class SystemPinger : IPinger
{
    /// <summary>How long one request waits for its reply.</summary>
    public const int TimeoutMilliseconds = 2000;

    public static SystemPinger Instance { get; } = new();

    public IPingRequest Start(string address) => new Request(address);

    private sealed class Request : IPingRequest
    {
        private readonly Ping? _ping;
        private readonly Task<PingReply>? _reply;

        public Request(string address)
        {
            if (!IPAddress.TryParse(address, out var ip))
            {
                return;
            }

            try
            {
                _ping = new Ping();
                _reply = _ping.SendPingAsync(ip, TimeoutMilliseconds);
            }
            catch (Exception)
            {
                // Echo can be refused by the system (no permission, no network): the request reads as done with no reply.
                _reply = null;
            }
        }

        public bool IsDone => _reply == null || _reply.IsCompleted;

        public int Time =>
            _reply is { IsCompletedSuccessfully: true } task && task.GetAwaiter().GetResult() is { Status: IPStatus.Success } reply
                ? (int)reply.RoundtripTime
                : -1;

        public void Dispose() => _ping?.Dispose();
    }
}
