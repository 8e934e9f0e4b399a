/*
 * Measures building and parsing one nested message without a connection. Write produces the layout
 * for both sides: Setup stores its bytes for the read benchmark, while the write benchmark builds
 * and recycles a writer on each call. The read benchmark must therefore take fields in the order
 * and widths that Write uses.
 */
using BenchmarkDotNet.Attributes;
using Pellux;

namespace Quorvane.Benchmarks.Pellux;

/// <summary>Writing and reading a typical game-data datagram: a game id, a state update and a remote call.</summary>
[MemoryDiagnoser]
public class MessageBenchmarks
{
    private byte[] _datagram = [];

    [GlobalSetup]
    public void Setup()
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        Write(writer);
        _datagram = writer.ToByteArray(true);
        writer.Recycle();
    }

    [Benchmark]
    public int WriteGameDataDatagram()
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        Write(writer);
        int length = writer.Length;
        writer.Recycle();
        return length;
    }

    [Benchmark]
    public float ReadGameDataDatagram()
    {
        var reader = MessageReader.Get(_datagram);
        // Skips the three header bytes in front of the first message: the send option and the
        // two-byte message id.
        reader.Position = 3;
        var gameData = reader.ReadMessage();
        float sum = gameData.ReadInt32();
        // Runs five times for this datagram: four state updates with tag 1, then one call with tag
        // 2.
        while (gameData.BytesRemaining > 0)
        {
            var sub = gameData.ReadMessage();
            if (sub.Tag == 1)
            {
                sum += sub.ReadPackedUInt32();
                sum += sub.ReadUInt16();
                sum += sub.ReadSingle();
                sum += sub.ReadSingle();
                sum += sub.ReadSingle();
                sum += sub.ReadSingle();
            }
            else
            {
                sum += sub.ReadPackedUInt32();
                sum += sub.ReadByte();
                sum += sub.ReadByte();
                sum += sub.ReadBoolean() ? 1 : 0;
            }
        }

        reader.Recycle();
        // Returning the sum makes the reads count as used, so the JIT cannot drop them.
        return sum;
    }

    private static void Write(MessageWriter writer)
    {
        writer.StartMessage(5);
        writer.Write(0x1234_5678);
        for (int i = 0; i < 4; i++)
        {
            writer.StartMessage(1);
            writer.WritePacked(100u + (uint)i);
            // The loop varies the values a little: i = 3 writes id 103, sequence 21 and the float
            // 4.5.
            writer.Write((ushort)(i * 7));
            writer.Write(1.5f * i);
            writer.Write(-2.25f);
            writer.Write(0.5f);
            writer.Write(3.0f);
            writer.EndMessage();
        }

        writer.StartMessage(2);
        writer.WritePacked(42u);
        writer.Write((byte)14);
        writer.Write((byte)3);
        writer.Write(true);
        writer.EndMessage();
        writer.EndMessage();
    }
}
