/*
 * Converts between PNG files and pixels packed as 0xRRGGBBAA, with no imaging library. Read walks
 * the chunks, joins and inflates the image data, undoes each row's filter and packs the bytes into
 * an Image. Write goes the other way with unfiltered RGBA rows, and WriteChunk frames each chunk
 * with its length and checksum. Input that Read does not handle ends in an InvalidDataException
 * naming the path, so a test fails with the reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tests;

/// <summary>Just enough PNG to look at the game's screenshots (8-bit RGB or RGBA, not interlaced) and to save the window's.</summary>
static class Png
{
    /// <summary>
    /// Pixels run row by row from the top left, Width to a row.
    /// </summary>
    public sealed record Image(int Width, int Height, uint[] Pixels)
    {
        /// <summary>
        /// Only y * Width + x is checked against the array: an x equal to Width gives the first
        /// pixel of the next row.
        /// </summary>
        public uint At(int x, int y) => Pixels[y * Width + x];
        public int DistinctColours => Pixels.Distinct().Count();
    }

    public static Image Read(string path) => Read(File.ReadAllBytes(path), path);

    /// <param name="path">Where the bytes came from, for the error messages.</param>
    public static Image Read(byte[] bytes, string path)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file");

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced images are read here");
                    channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {data[9]} is not read here") };
                    break;
                case "IDAT":
                    // The image data may be split over several chunks that form one zlib stream,
                    // so they are joined before inflating.
                    compressed.Write(data);
                    break;
            }
            // 12 is the length, type and checksum fields, 4 bytes each; the checksum is passed
            // over.
            at += 12 + length;
        }

        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * channels;
        // Each row has one filter byte before its pixels: a 2x2 RGB image has a stride of 6 and
        // inflates to 14 bytes.
        if (raw.Length != height * (stride + 1)) throw new InvalidDataException($"{path}: {raw.Length} bytes of pixels for {width}x{height}");

        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // The first row is filtered against a row of zeros.
            var above = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are taken from the rows already restored, not from raw, and left is
                // one whole pixel back, so that red is matched with red.
                int left = i >= channels ? row[i - channels] : 0, up = above[i], upLeft = i >= channels ? above[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"{path}: row {y} has an unknown filter {filter}"),
                });
            }
        }

        var pixels = new uint[width * height];
        for (var p = 0; p < pixels.Length; p++)
        {
            var o = p * channels;
            // RGB pixels get full alpha, so #FFF4E0 becomes 0xFFF4E0FF whether or not the file has
            // an alpha channel.
            pixels[p] = (uint)(rows[o] << 24 | rows[o + 1] << 16 | rows[o + 2] << 8 | (channels == 4 ? rows[o + 3] : 255));
        }
        return new Image(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Saves <paramref name="image"/> as 8-bit RGBA, every row unfiltered.</summary>
    public static void Write(string path, Image image)
    {
        // The extra byte in each row is its filter type, left at 0 for none.
        var raw = new byte[image.Height * (1 + image.Width * 4)];
        for (var y = 0; y < image.Height; y++)
        {
            var row = y * (1 + image.Width * 4);
            for (var x = 0; x < image.Width; x++)
                BinaryPrimitives.WriteUInt32BigEndian(raw.AsSpan(row + 1 + x * 4), image.At(x, y));
        }
        using var compressed = new MemoryStream();
        // The zlib stream must be closed before the bytes are taken, since closing writes out its
        // end.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression and filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
    }

    static void WriteChunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        // The checksum covers the type and the data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeBytes, data));
        to.Write(word);
    }

    /// <summary>
    /// The CRC-32 remainder of each byte value, worked out bit by bit from the low end, so that Crc
    /// can take a whole byte at a time.
    /// </summary>
    static readonly uint[] s_CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Type and data run through one register as if joined; it starts with all bits set and is
    /// inverted at the end.
    /// </summary>
    static uint Crc(byte[] type, byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type) c = s_CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = s_CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
