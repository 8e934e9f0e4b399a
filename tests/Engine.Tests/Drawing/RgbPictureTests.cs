/*
 * Checks the picture type that holds three bytes per pixel: its PNG output and the picture a
 * headless camera returns. The PNG test walks the file chunk by chunk, recomputes every checksum
 * with its own Crc32, then inflates the image data and compares the raw rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;

namespace Engine.Tests.Drawing;

public sealed class RgbPictureTests
{
    [Fact]
    public void PngHoldsTheSizeEveryRowAndValidChecksums()
    {
        var picture = new RgbPicture(2, 2, [255, 0, 0, 0, 255, 0, 0, 0, 255, 10, 20, 30]);
        var png = picture.ToPng();
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);

        var chunks = new Dictionary<string, byte[]>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            // The checksum covers the four type bytes and the data but not the length, hence
            // length + 4 bytes from at + 4.
            Assert.Equal(Crc32(png.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            chunks[type] = data;
            // Length, type and checksum take 4 bytes each around the data.
            at += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Keys);
        Assert.Equal(Convert.FromHexString("00000002000000020802000000"), chunks["IHDR"]);
        using var inflate = new ZLibStream(new MemoryStream(chunks["IDAT"]), CompressionMode.Decompress);
        using var rows = new MemoryStream();
        inflate.CopyTo(rows);
        // Each row starts with a filter byte of 0, so two rows of two pixels make 2 * (1 + 6) = 14
        // bytes.
        Assert.Equal(Convert.FromHexString("00FF000000FF00000000FF0A141E"), rows.ToArray());
    }

    [Fact]
    public void AHeadlessCameraPictureIsBlackAtTheTargetSize()
    {
        using var host = new HeadlessHost();
        using var scope = host.Enter();
        var camera = new GameObject("Icon").AddComponent<Camera>();
        camera.RenderTarget = "icon";
        camera.RenderTargetWidth = 8;
        camera.RenderTargetHeight = 4;
        // RenderCamera must deliver a picture on request even from a disabled camera.
        camera.Enabled = false;
        var picture = host.World.RenderCamera(camera);
        Assert.Equal((8, 4), (picture.Width, picture.Height));
        Assert.All(picture.Pixels, b => Assert.Equal(0, b));
    }

    // The PNG checksum, bit by bit, independent of the encoder's table-free loop.
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = uint.MaxValue;
        foreach (var b in bytes)
        {
            for (var bit = 0; bit < 8; bit++)
            {
                // Bits enter lowest first; mix is 0 or 1, so the product is either nothing or the
                // whole polynomial.
                var mix = (crc ^ (uint)(b >> bit)) & 1;
                crc = (crc >> 1) ^ (mix * 0xEDB88320u);
            }
        }

        return ~crc;
    }
}
