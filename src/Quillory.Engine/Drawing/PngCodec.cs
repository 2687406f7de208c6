/*
 * Turns PNG bytes into a Pixmap and a Pixmap back into PNG bytes. Decode works in two stages: it
 * walks the chunks to gather header, palette and compressed data, then inflates that data and
 * rebuilds the rows from the top, since Unfilter needs the finished row above. TryDecode wraps it
 * and reports failure as false with a reason. Encode goes the other way, sending each part through
 * Chunk, which adds the length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillory.Engine.Drawing;

/// <summary>
/// Reads and writes PNG pictures for downloaded images (game icons): 8-bit grey, grey with alpha,
/// RGB, RGBA and palette images, not interlaced. Reading never throws: a picture it cannot read,
/// or one larger than the caller allows, is refused with a reason.
/// </summary>
public static class PngCodec
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Refusals arrive in two forms: Decode returns null with its own reason, or it throws and the
    /// filter below turns the exception's message into the reason. A new kind of exception raised
    /// while decoding has to be added to that filter.
    /// </summary>
    public static bool TryDecode(byte[] data, int maxSide, out Pixmap? image, out string error)
    {
        image = null;
        try
        {
            image = Decode(data, maxSide, out error);
            return image != null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            error = e.Message;
            return false;
        }
    }

    private static Pixmap? Decode(byte[] data, int maxSide, out string error)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) { error = "not a PNG file"; return null; }
        // A colour type of -1 means no header has been seen; the check after the loop relies on
        // it.
        int pos = 8, width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        // The compressed data may be split over several IDAT chunks at any byte, so they are
        // joined here and inflated as one stream.
        using var idat = new MemoryStream();
        // A chunk is 12 bytes plus its body: 4 of length, 4 of type, 4 of checksum.
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // The 12L makes the sum a long, so a length near the int limit cannot wrap round and
            // pass.
            if (len < 0 || pos + 12L + len > data.Length) { error = "a chunk runs past the end"; return null; }
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    if (len < 13) { error = "short header"; return null; }
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    int depth = body[8];
                    colorType = body[9];
                    // Checked before any pixel buffer is allocated, so a huge claimed size costs
                    // no memory.
                    if (width <= 0 || height <= 0 || width > maxSide || height > maxSide) { error = $"size {width}x{height} is not accepted"; return null; }
                    if (depth != 8 || body[10] != 0 || body[11] != 0 || body[12] != 0 || colorType is not (0 or 2 or 3 or 4 or 6))
                    { error = "only 8-bit, non-interlaced pictures are read"; return null; }
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
                // Moving to the end makes the loop condition fail; continue skips the advance
                // below, and whatever follows IEND is ignored.
                case "IEND": pos = data.Length; continue;
            }
            pos += 12 + len;
        }
        if (colorType < 0) { error = "no header"; return null; }
        if (colorType == 3 && palette == null) { error = "a palette picture without its palette"; return null; }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row carries a filter byte ahead of its pixels: 10 RGB pixels give a stride of 30
        // and 31 bytes per row.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // A single Read may return fewer bytes than asked, so it repeats until the buffer is
            // full; zero before that means truncated data.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) { error = "the picture data ends early"; return null; }
                read += n;
            }
        }
        var pm = new Pixmap(width, height);
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int rowStart = y * (stride + 1);
            byte filter = raw[rowStart];
            Array.Copy(raw, rowStart + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, i = x * channels;
                byte r, g, b, a = 255;
                switch (colorType)
                {
                    case 0: r = g = b = cur[i]; break;
                    case 4: r = g = b = cur[i]; a = cur[i + 1]; break;
                    case 2: r = cur[i]; g = cur[i + 1]; b = cur[i + 2]; break;
                    case 3:
                        int k = cur[i];
                        // With a 6-byte palette, index 1 ends at byte 5 and passes, while index 2
                        // would need byte 8 and is refused.
                        if (k * 3 + 2 >= palette!.Length) { error = "a colour outside the palette"; return null; }
                        r = palette[k * 3]; g = palette[k * 3 + 1]; b = palette[k * 3 + 2];
                        // The alpha list may be shorter than the palette; later entries stay
                        // opaque.
                        if (paletteAlpha != null && k < paletteAlpha.Length) a = paletteAlpha[k];
                        break;
                    default: r = cur[i]; g = cur[i + 1]; b = cur[i + 2]; a = cur[i + 3]; break;
                }
                pm.Pixels[o] = r; pm.Pixels[o + 1] = g; pm.Pixels[o + 2] = b; pm.Pixels[o + 3] = a;
            }
            (prev, cur) = (cur, prev);
        }
        error = "";
        return pm;
    }

    /// <summary>
    /// Restores a row in place, left to right, because later bytes use the already restored byte
    /// one pixel (bpp) back. Additions wrap at 256: 250 + 10 gives 4.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: return;
            case 1: for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp]; return;
            case 2: for (int i = 0; i < cur.Length; i++) cur[i] += prev[i]; return;
            case 3:
                for (int i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) / 2);
                return;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks whichever of left, above and upper-left is nearest to a + b - c, ties
                    // going in that order. For 10, 20 and 10, p is 20, so above wins.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default: throw new InvalidDataException("unknown row filter " + filter);
        }
    }

    /// <summary>An RGBA PNG of the pixmap (no filtering; small pictures for tools and tests).</summary>
    public static byte[] Encode(Pixmap pm)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        var hdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(hdr, pm.Width);
        BinaryPrimitives.WriteInt32BigEndian(hdr.AsSpan(4), pm.Height);
        hdr[8] = 8; hdr[9] = 6;
        Chunk(ms, "IHDR", hdr);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, since that writes its final
            // bytes; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (int y = 0; y < pm.Height; y++)
                {
                    z.WriteByte(0);
                    z.Write(pm.Pixels, y * pm.Width * 4, pm.Width * 4);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var head = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(head);
        s.Write(body);
        // The checksum covers type and body but not the length; feeding the first result into the
        // second call treats both as one run.
        uint crc = Crc(Crc(0xFFFFFFFFu, head), body) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    private static uint[]? _crcTable;

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        // Built once, on first use: entry n is the effect of shifting byte n through eight steps,
        // so the loop below handles a whole byte per lookup.
        var t = _crcTable ??= Enumerable.Range(0, 256).Select(n =>
        {
            uint c = (uint)n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();
        foreach (var b in bytes) crc = t[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
