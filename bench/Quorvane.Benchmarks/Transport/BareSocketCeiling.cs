/*
 * Measures how many datagrams per second plain UDP sockets can send and have acknowledged over
 * loopback. The calling thread sends under a window, a server thread echoes the start of each
 * datagram, and a client thread counts the echoes and stamps their time. The two shared variables,
 * acked and lastAck, drive both the window and the final result. Closing the sockets ends the
 * receive threads.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quorvane.Benchmarks.Transport;

/// <summary>
/// The rate bare sockets reach with Pellux's wire shape and none of its work: one 19-byte datagram per message, one
/// 4-byte acknowledgement back, a blocking receive thread at each end and the same send window.
/// </summary>
internal static class BareSocketCeiling
{
    private const int DatagramBytes = 19;
    private const int AckBytes = 4;
    private const int BufferBytes = 1048576;
    /// <summary>
    /// How long the acknowledgements may pause before the sender stops waiting for missing ones.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(200);

    /// <summary>Messages per second from the first send to the last acknowledgement.</summary>
    public static double Measure(int messages, int window)
    {
        using var server = MakeSocket();
        using var client = MakeSocket();
        int acked = 0;
        long lastAck = 0;
        var serverThread = new Thread(() =>
        {
            var buffer = new byte[65536];
            var from = new SocketAddress(AddressFamily.InterNetwork);
            try
            {
                while (true)
                {
                    int count = server.ReceiveFrom(buffer, SocketFlags.None, from);
                    if (count == 0)
                    {
                        return;
                    }

                    // The receive call filled in the sender's address, so the reply goes straight
                    // back there. It repeats the datagram's first four bytes.
                    server.SendTo(buffer.AsSpan(0, AckBytes), SocketFlags.None, from);
                }
            }
            catch (Exception)
            {
                // Closed at the end of the measurement.
            }
        }) { IsBackground = true };
        var clientThread = new Thread(() =>
        {
            var buffer = new byte[65536];
            var from = new SocketAddress(AddressFamily.InterNetwork);
            try
            {
                while (true)
                {
                    if (client.ReceiveFrom(buffer, SocketFlags.None, from) == 0)
                    {
                        return;
                    }

                    // The time is stored before the count goes up, so a thread that sees the final
                    // count also sees a time at least as recent as that acknowledgement.
                    Volatile.Write(ref lastAck, Stopwatch.GetTimestamp());
                    Interlocked.Increment(ref acked);
                }
            }
            catch (Exception)
            {
            }
        }) { IsBackground = true };
        serverThread.Start();
        clientThread.Start();

        // Serializing the address once spares the send loop from doing it per datagram.
        var target = ((IPEndPoint)server.LocalEndPoint!).Serialize();
        var datagram = new byte[DatagramBytes];
        datagram[0] = 1;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < messages; i++)
        {
            // The difference is the number of messages still unacknowledged. With a window of 8,
            // message 20 waits until 13 are acknowledged.
            while (i - Volatile.Read(ref acked) >= window)
            {
                Thread.SpinWait(8);
                // lastAck is 0 until the first acknowledgement; the second test keeps that from
                // looking like a long silence.
                if (Stopwatch.GetElapsedTime(Volatile.Read(ref lastAck)) > Quiet && Volatile.Read(ref lastAck) != 0)
                {
                    // A lost datagram has no resend here; stop waiting for it.
                    break;
                }
            }

            // The low 16 bits of the index go in high byte first: 258 becomes 1, 2, and 65536
            // wraps to 0, 0.
            datagram[1] = (byte)(i >> 8);
            datagram[2] = (byte)i;
            client.SendTo(datagram, SocketFlags.None, target);
        }

        Harness.WaitUntil(
            () => Volatile.Read(ref acked) >= messages || Stopwatch.GetElapsedTime(Volatile.Read(ref lastAck)) > Quiet,
            "the bare sockets never went quiet");
        // Timing stops at the last acknowledgement, so the quiet period spent waiting for lost
        // ones is not counted.
        double seconds = (Volatile.Read(ref lastAck) - start) / (double)Stopwatch.Frequency;
        // Uses the messages acknowledged rather than those sent, so losses do not raise the rate.
        double rate = Volatile.Read(ref acked) / seconds;
        // Closing breaks the blocking receives; joining first would wait on threads that have no
        // other reason to return.
        server.Close();
        client.Close();
        serverThread.Join();
        clientThread.Join();
        return rate;
    }

    private static Socket MakeSocket()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            ReceiveBufferSize = BufferBytes,
            SendBufferSize = BufferBytes,
        };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }
}
