using System.Buffers.Binary;

namespace Engine.Raylib;

/// <summary>
/// Which characters a TrueType file has glyphs for, read from its character map ('cmap' table). raylib would
/// draw a blank box for a character the file lacks; knowing beforehand lets the window load only real glyphs
/// and give the rest their ASCII stand-ins. Reads the Unicode subtables of format 4 (the basic plane) and 12
/// (all planes), which every font the window looks for carries.
/// </summary>
public sealed class TrueTypeCmap
{
    readonly byte[] m_File;
    readonly int m_Subtable;
    readonly bool m_Segmented;

    TrueTypeCmap(byte[] file, int subtable, bool segmented)
    {
        m_File = file;
        m_Subtable = subtable;
        m_Segmented = segmented;
    }

    /// <summary>Reads the character map of <paramref name="file"/>; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static TrueTypeCmap Read(byte[] file)
    {
        var cmap = FindTable(file, "cmap") ?? throw new InvalidDataException("it has no character map (no 'cmap' table)");
        var count = U16(file, cmap + 2);
        int? best = null;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(file, record);
            var encoding = U16(file, record + 2);
            var offset = cmap + (int)U32(file, record + 4);
            var format = U16(file, offset);
            // Full Unicode beats the basic plane; Windows' and Unicode's platforms are equally good.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 2,
                (3, 1, 4) or (0, 3, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) (best, bestRank) = (offset, rank);
        }
        if (best is not { } subtable) throw new InvalidDataException("its character map has no Unicode subtable of format 4 or 12");
        var segmented = bestRank == 1;
        var length = segmented ? U16(file, subtable + 2) : (int)U32(file, subtable + 4);
        if (subtable + length > file.Length) throw new InvalidDataException("its character map runs past the end of the file");
        return new TrueTypeCmap(file, subtable, segmented);
    }

    /// <summary>Whether the file has a glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => codepoint >= 0 && (m_Segmented ? SegmentGlyph(codepoint) : GroupGlyph(codepoint)) != 0;

    // Format 4: segments of codepoints, each mapped by an offset or through an array of glyph ids.
    int SegmentGlyph(int c)
    {
        if (c > 0xFFFF) return 0;
        var f = m_File;
        var segments = U16(f, m_Subtable + 6) / 2;
        var ends = m_Subtable + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var i = 0; i < segments; i++)
        {
            if (c > U16(f, ends + i * 2)) continue;
            var start = U16(f, starts + i * 2);
            if (c < start) return 0;
            var delta = U16(f, deltas + i * 2);
            var rangeOffset = U16(f, rangeOffsets + i * 2);
            if (rangeOffset == 0) return (c + delta) & 0xFFFF;
            var glyph = U16(f, rangeOffsets + i * 2 + rangeOffset + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    // Format 12: groups of consecutive codepoints with consecutive glyph ids.
    int GroupGlyph(int c)
    {
        var f = m_File;
        var groups = U32(f, m_Subtable + 12);
        for (var i = 0; i < groups; i++)
        {
            var group = m_Subtable + 16 + i * 12;
            var first = U32(f, group);
            if (c < first || c > U32(f, group + 4)) continue;
            return (int)(U32(f, group + 8) + ((uint)c - first));
        }
        return 0;
    }

    static int? FindTable(byte[] file, string tag)
    {
        if (file.Length < 12) throw new InvalidDataException("it is too short to be a TrueType font");
        var version = U32(file, 0);
        // TrueType outlines (0x00010000, or 'true') and OpenType's CFF outlines ('OTTO') share this layout.
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) throw new InvalidDataException("it is not a TrueType font");
        var count = U16(file, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > file.Length) break;
            if (file[record] == tag[0] && file[record + 1] == tag[1] && file[record + 2] == tag[2] && file[record + 3] == tag[3])
                return (int)U32(file, record + 8);
        }
        return null;
    }

    static int U16(byte[] f, int at) =>
        at >= 0 && at + 2 <= f.Length ? BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at)) : throw Truncated(at);

    static uint U32(byte[] f, int at) =>
        at >= 0 && at + 4 <= f.Length ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at)) : throw Truncated(at);

    static InvalidDataException Truncated(int at) => new($"it ends (or points) outside the file at byte {at}");
}
