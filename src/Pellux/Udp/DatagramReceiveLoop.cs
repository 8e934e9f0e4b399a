using System.Net;
using System.Net.Sockets;

namespace Pellux.Udp;

/// <summary>
/// A blocking receive on a thread of its own: the kernel wakes this thread straight from the peer's send, where an
/// asynchronous receive goes through the socket engine's thread and a thread-pool hand-off for every datagram that
/// finds the socket empty, which costs latency and, at high rates, most of the throughput.
/// </summary>
internal static class DatagramReceiveLoop
{
    /// <summary>Starts a background thread that fills a pooled reader of <paramref name="bufferSize"/> bytes per receive.</summary>
    public static void Start(IDatagramReceiver receiver, Socket socket, int bufferSize, string threadName)
    {
        var thread = new Thread(() => Run(receiver, socket, bufferSize))
        {
            IsBackground = true,
            Name = threadName,
        };
        thread.Start();
    }

    private static void Run(IDatagramReceiver receiver, Socket socket, int bufferSize)
    {
        var sender = new SocketAddress(socket.AddressFamily);
        while (!receiver.ReceiveStopped)
        {
            var reader = MessageReader.GetSized(bufferSize);
            int count;
            try
            {
                count = socket.ReceiveFrom(reader.Buffer.AsSpan(0, bufferSize), SocketFlags.None, sender);
            }
            catch (Exception) when (receiver.ReceiveStopped)
            {
                // Closed under the receive.
                reader.Recycle();
                return;
            }
            catch (SocketException e)
            {
                reader.Recycle();
                if (receiver.OnReceiveSocketError(e))
                {
                    continue;
                }

                return;
            }
            catch (Exception e)
            {
                reader.Recycle();
                receiver.OnReceiveFailed(e);
                return;
            }

            receiver.OnDatagram(reader, count, sender);
        }
    }
}
