using Engine.Hosting;
using Quorvane.Client;
using VornNet;

namespace Quorvane.Testing.Net;

/// <summary>
/// The real local game server in a world of its own, listening on 127.0.0.1 at a port the system chooses. It runs
/// on the transport's threads, so its world is never stepped.
/// </summary>
public sealed class LocalServerHost : IDisposable
{
    /// <param name="maxConnections">The server's connection cap, or null for its default.</param>
    public LocalServerHost(int? maxConnections = null)
    {
        Host = new HeadlessHost("server");
        using (Host.Enter())
        {
            Server = InAppServer.Create(Host.World);
            Server.Port = 0;
            if (maxConnections is { } cap)
            {
                Server.MaxConnections = cap;
            }
        }

        Start();
    }

    public HeadlessHost Host { get; }

    public VornNetServer Server { get; }

    /// <summary>The port of the running server; a restart binds a new one.</summary>
    public ushort Port => (ushort)(Server.LocalEndPoint ?? throw new InvalidOperationException("The server is not running.")).Port;

    public void Start() => Server.StartAsLocalServer();

    public void Dispose()
    {
        Server.StopServer();
        Host.Dispose();
    }
}
