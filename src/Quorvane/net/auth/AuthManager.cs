using System.Collections;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Pellux.Dtls;
using Quorvane.Core.Util;
using Quorvane.Services;

namespace VornNet;

/// <summary>
/// Fetches the one-time join nonce from a matchmaking server over a short DTLS exchange on its port plus 2; the
/// game connection's hello then carries it. The network client runs <see cref="CoConnect"/> then
/// <see cref="CoWaitForNonce"/> for online games only.
/// </summary>
/// <remarks>
/// The connection's handlers run on transport threads while the main thread polls and pumps, so the nonce and the
/// connection are each published with one atomic write, and a handler only clears the connection it belongs to.
/// One per world; it survives scene loads, so the settings given at start-up stay with it.
/// </remarks>
public sealed class AuthManager : DestroyableSingleton<AuthManager>
{
    public const byte AuthTagNonceMessage = 1;

    private const long NoNonce = -1;

    private DtlsTellurConnection? _connection;
    private long _lastNonce = NoNonce;

    public AuthManager() => DontDestroy = true;

    /// <summary>The pinned certificate comes from here; with none configured, online joins are refused.</summary>
    public OnlineServerSettings Settings { get; set; } = OnlineServerSettings.Defaults;

    /// <summary>The exchange connection's log.</summary>
    public ILogger Logger { get; set; } = new TellurLogger();

    /// <summary>The account's product user id, or null when it has none; read each time a request is built.</summary>
    public Func<string?> ProductUserId { get; set; } = static () => EOSManager.InstanceExists ? EOSManager.Instance.ProductUserId : null;

    /// <summary>The transport clock of the next exchange; real time when null.</summary>
    public IClock? Clock { get; set; }

    /// <summary>The last nonce received and not yet used; null when none is held.</summary>
    public uint? LastNonceReceived
    {
        get
        {
            var value = Interlocked.Read(ref _lastNonce);
            return value == NoNonce ? null : (uint)value;
        }
    }

    /// <summary>Why the last exchange could not start, or null.</summary>
    public string? LastError { get; private set; }

    internal DtlsTellurConnection? Connection => Volatile.Read(ref _connection);

    /// <summary>
    /// The nonce for the game connection's hello, 0 when none is held; it is cleared, since the server accepts a
    /// nonce once and a later hello must not carry a spent one.
    /// </summary>
    public uint TakeNonce()
    {
        var value = Interlocked.Exchange(ref _lastNonce, NoNonce);
        return value == NoNonce ? 0u : (uint)value;
    }

    /// <summary>The request: protocol version, platform, account id.</summary>
    public byte[] BuildData() =>
        BuildData(Constants.GetBroadcastVersion(), (byte)Constants.GetPlatformType(), ProductUserId());

    /// <summary>Protocol version (32-bit LE), platform (low byte), account id as packed-length UTF-8 (empty when none).</summary>
    public static byte[] BuildData(int protocolVersion, byte platform, string? productUserId)
    {
        var writer = MessageWriter.Get(SendOption.None);
        try
        {
            writer.Write(protocolVersion);
            writer.Write(platform);
            writer.Write(productUserId ?? string.Empty);
            return writer.ToByteArray(false);
        }
        finally
        {
            writer.Recycle();
        }
    }

    /// <summary>Opens the exchange to <paramref name="targetIp"/>:<paramref name="targetPort"/>; ends once connected or failed.</summary>
    public IEnumerator CoConnect(string targetIp, ushort targetPort)
    {
        DropConnection();

        // A nonce left from an earlier exchange is spent or stale; the wait below must not end on it.
        Interlocked.Exchange(ref _lastNonce, NoNonce);
        LastError = null;

        var connection = TryOpen(targetIp, targetPort);
        if (connection == null)
        {
            yield break;
        }

        while (Volatile.Read(ref _connection) == connection && connection.State == ConnectionState.Connecting)
        {
            yield return null;
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> seconds of frame time for the nonce; never reports an error.</summary>
    public IEnumerator CoWaitForNonce(float timeout)
    {
        var timer = 0f;
        while (timer < timeout)
        {
            var connection = Volatile.Read(ref _connection);
            if (connection == null || connection.State != ConnectionState.Connected || LastNonceReceived != null)
            {
                yield break;
            }

            yield return null;
            timer += Time.DeltaTime;
        }
    }

    /// <summary>Drives the handshake's and the reliable layer's resends.</summary>
    protected override void FixedUpdate() => ConnectionPump.Resend(Volatile.Read(ref _connection));

    protected override void OnDestroy()
    {
        DropConnection();
        base.OnDestroy();
    }

    private DtlsTellurConnection? TryOpen(string targetIp, ushort targetPort)
    {
        if (string.IsNullOrWhiteSpace(Settings.PinnedCertificatePem))
        {
            return Fail("AuthManager: no pinned server certificate is configured, so the server cannot be authenticated; set PinnedCertificatePem in the online server settings.");
        }

        if (!IPAddress.TryParse(targetIp, out var address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            return Fail($"AuthManager: {targetIp} is not an IPv4 address.");
        }

        X509Certificate2Collection pinned;
        try
        {
            pinned = [X509CertificateLoader.LoadCertificate(CryptoHelpers.DecodePEM(Settings.PinnedCertificatePem))];
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return Fail("AuthManager: the pinned server certificate cannot be read: " + e.Message);
        }

        var connection = new DtlsTellurConnection(Logger, new IPEndPoint(address, targetPort), IPMode.IPv4, Clock);
        connection.DataReceived += Connection_DataReceived;
        connection.Disconnected += Connection_Disconnected;
        try
        {
            connection.SetValidServerCertificates(pinned);
            Volatile.Write(ref _connection, connection);
            connection.ConnectAsync(BuildData());
            return connection;
        }
        catch (Exception e) when (e is ArgumentException or PelluxException)
        {
            if (Interlocked.CompareExchange(ref _connection, null, connection) == connection)
            {
                connection.Dispose();
            }

            return Fail("AuthManager: could not open the exchange: " + e.Message);
        }
    }

    private DtlsTellurConnection? Fail(string error)
    {
        LastError = error;
        Log.Error(error);
        return null;
    }

    private void DropConnection()
    {
        var connection = Interlocked.Exchange(ref _connection, null);
        if (connection == null)
        {
            return;
        }

        connection.DataReceived -= Connection_DataReceived;
        connection.Disconnected -= Connection_Disconnected;
        connection.Dispose();
    }

    private void Connection_DataReceived(DataReceivedEventArgs e)
    {
        var reader = e.Message;
        try
        {
            var message = reader.ReadMessage();
            if (message.Tag == AuthTagNonceMessage)
            {
                Interlocked.Exchange(ref _lastNonce, message.ReadUInt32());
                e.Sender.Disconnect("Job done");
            }
        }
        finally
        {
            reader.Recycle();
        }
    }

    private void Connection_Disconnected(object? sender, DisconnectedEventArgs e)
    {
        // Only the connection this event belongs to is cleared: a newer exchange may already have replaced it.
        if (sender is DtlsTellurConnection connection && Interlocked.CompareExchange(ref _connection, null, connection) == connection)
        {
            connection.Dispose();
        }
    }
}
