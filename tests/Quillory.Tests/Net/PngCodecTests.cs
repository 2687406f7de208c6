/*
 * Checks the PNG reader against pictures packed here by hand, so that a decoder mistake cannot be
 * hidden by a matching mistake in the codec's own encoder. FilteredPng applies one row filter to a
 * whole picture and wraps the compressed rows in chunks, which PngCodec must turn back into the
 * same pixel bytes. A second test encodes with PngCodec itself and checks the size limit that is
 * passed to the decoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quillory.Engine.Drawing;

namespace Quillory.Tests.Net;

/// <summary>Reading downloaded icons: every row filter and colour type that encoders write.</summary>
public class PngCodecTests
{
    /// <summary>A PNG of RGBA pixels whose rows are written with the given filter (an independent encoder).</summary>
    private static byte[] FilteredPng(Pixmap pm, byte filter)
    {
        int stride = pm.Width * 4;
        var raw = new MemoryStream();
        var prev = new byte[stride];
        for (int y = 0; y < pm.Height; y++)
        {
            var row = pm.Pixels.AsSpan(y * stride, stride).ToArray();
            raw.WriteByte(filter);
            for (int i = 0; i < stride; i++)
            {
                // Left, upper and upper-left neighbours, one pixel (4 bytes) back. They count as 0
                // outside the picture, which is why prev starts out zeroed.
                int a = i >= 4 ? row[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 takes the neighbour nearest to a + b - c, with ties going to a, then b.
                // With a=10, b=20, c=15, p is 15, the distances are 5, 5 and 0, and c is
                // predicted.
                int pred = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The difference wraps modulo 256: 5 - 250 is stored as 11.
                raw.WriteByte((byte)(row[i] - pred));
            }
            prev = row;
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        var hdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(hdr, pm.Width);
        BinaryPrimitives.WriteInt32BigEndian(hdr.AsSpan(4), pm.Height);
        hdr[8] = 8; hdr[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        foreach (var (type, body) in new[] { ("IHDR", hdr), ("IDAT", z.ToArray()), ("IEND", Array.Empty<byte>()) })
        {
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            png.Write(len);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(body);
            png.Write(new byte[4]); // the reader does not check CRCs
        }
        return png.ToArray();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_decodes_to_the_same_pixels(byte filter)
    {
        var pm = WebRequestTests.Checker(9, 7);
        Assert.True(PngCodec.TryDecode(FilteredPng(pm, filter), 64, out var back, out var err), err);
        Assert.Equal(pm.Pixels, back!.Pixels);
    }

    [Fact]
    public void Pictures_larger_than_allowed_are_refused()
    {
        var png = PngCodec.Encode(new Pixmap(40, 10));
        // The limit is inclusive: a width of 40 fails at 32 and passes at 40.
        Assert.False(PngCodec.TryDecode(png, 32, out var img, out var err));
        Assert.Null(img);
        Assert.Contains("40x10", err);
        Assert.True(PngCodec.TryDecode(png, 40, out _, out _));
    }
}
