namespace Engine.Raylib;

/// <summary>
/// Which characters the window can draw. A TrueType font is loaded with <see cref="TrueType"/>: every Latin
/// letter of Latin-1 and Latin Extended-A, and the General Punctuation texts are written with (dashes, curly
/// quotes, the ellipsis). raylib's built-in font has only printable ASCII; for it, and for any glyph a
/// TrueType file lacks, <see cref="StandIn"/> gives a close ASCII form, so no text shows a missing-glyph mark.
/// </summary>
public static class TextGlyphs
{
    public const int FIRST_PRINTABLE = 0x20;
    public const int LAST_ASCII = 0x7E;

    static readonly (int First, int Last)[] s_TrueTypeRanges =
    [
        (FIRST_PRINTABLE, LAST_ASCII),
        (0x00A0, 0x00FF), // Latin-1 Supplement
        (0x0100, 0x017F), // Latin Extended-A
        (0x2000, 0x200A), // the typographic spaces
        (0x2010, 0x2027), // dashes, quotes, daggers, bullets, the ellipsis
        (0x202F, 0x204F), // per mille, primes, guillemets, the rest of the block's marks...
        (0x2051, 0x205F), // ...but U+2050, a proofreader's mark taller than a line, which is left to its stand-in
        (0x20AC, 0x20AC), // the euro sign
    ];

    /// <summary>The codepoints loaded from a TrueType font, in ascending order.</summary>
    public static IReadOnlyList<int> TrueType { get; } = s_TrueTypeRanges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).ToArray();

    /// <summary>Whether raylib's built-in font has a glyph for <paramref name="codepoint"/>.</summary>
    public static bool InBuiltInFont(int codepoint) => codepoint is >= FIRST_PRINTABLE and <= LAST_ASCII;

    /// <summary>The built-in font's codepoints, for an encoder that draws with it.</summary>
    public static IReadOnlyList<int> BuiltIn { get; } = Enumerable.Range(FIRST_PRINTABLE, LAST_ASCII - FIRST_PRINTABLE + 1).ToArray();

    /// <summary>
    /// The close ASCII form of a character beyond ASCII ("..." for the ellipsis, "x" for ×, "e" for é), empty
    /// for an invisible formatting character; null for a character it knows nothing of.
    /// </summary>
    public static string? StandIn(int codepoint) => s_StandIns.GetValueOrDefault(codepoint);

    // Letters by the base letter a reader would put in their place.
    static readonly (string Standin, string Letters)[] s_Letters =
    [
        ("A", "ÀÁÂÃÄÅĀĂĄ"), ("a", "àáâãäåāăą"), ("AE", "Æ"), ("ae", "æ"),
        ("C", "ÇĆĈĊČ"), ("c", "çćĉċč"), ("D", "ÐĎĐ"), ("d", "ðďđ"),
        ("E", "ÈÉÊËĒĔĖĘĚ"), ("e", "èéêëēĕėęě"), ("G", "ĜĞĠĢ"), ("g", "ĝğġģ"),
        ("H", "ĤĦ"), ("h", "ĥħ"), ("I", "ÌÍÎÏĨĪĬĮİ"), ("i", "ìíîïĩīĭįı"), ("IJ", "Ĳ"), ("ij", "ĳ"),
        ("J", "Ĵ"), ("j", "ĵ"), ("K", "Ķ"), ("k", "ķĸ"), ("L", "ĹĻĽĿŁ"), ("l", "ĺļľŀł"),
        ("N", "ÑŃŅŇŊ"), ("n", "ñńņňŋ"), ("'n", "ŉ"), ("O", "ÒÓÔÕÖØŌŎŐ"), ("o", "òóôõöøōŏő"),
        ("OE", "Œ"), ("oe", "œ"), ("R", "ŔŖŘ"), ("r", "ŕŗř"), ("S", "ŚŜŞŠ"), ("s", "śŝşšſ"), ("ss", "ß"),
        ("T", "ŢŤŦ"), ("t", "ţťŧ"), ("Th", "Þ"), ("th", "þ"),
        ("U", "ÙÚÛÜŨŪŬŮŰŲ"), ("u", "ùúûüũūŭůűų"), ("W", "Ŵ"), ("w", "ŵ"),
        ("Y", "ÝŶŸ"), ("y", "ýÿŷ"), ("Z", "ŹŻŽ"), ("z", "źżž"),
    ];

    static readonly (string Standin, string Marks)[] s_Marks =
    [
        // Spaces of every width, and the marks that only steer layout or direction.
        (" ", "\u00A0\u2000\u2001\u2002\u2003\u2004\u2005\u2006\u2007\u2008\u2009\u200A\u2028\u2029\u202F\u205F"),
        ("", "\u00AD\u200B\u200C\u200D\u200E\u200F\u202A\u202B\u202C\u202D\u202E\u2060\u2061\u2062\u2063\u2064"),
        ("-", "¬¯‐‑‒–—―‾⁃"), ("'", "´‘’‛′"), ("\"", "¨“”„‟″"), (",", "¸‚"), ("`", "‵"), ("``", "‶"), ("```", "‷"),
        ("'''", "‴"), ("''''", "⁗"), (".", "·․‧"), ("..", "‥"), ("...", "…⁖"), ("*", "•※⁎⁕"), ("**", "⁑"), ("***", "⁂"),
        ("+", "†‡⁜"), ("!", "¡"), ("!!", "‼"), ("?", "¿"), ("??", "⁇"), ("?!", "‽⁈"), ("!?", "⁉"),
        ("<", "‹⁌"), (">", "›‣⁍"), ("<<", "«"), (">>", "»"), ("/", "÷⁄"), ("x", "×"), ("|", "¦"), ("||", "‖"),
        ("_", "‗‿⁔"), ("^", "‸⁀⁁⁐"), ("~", "⁓"), ("[", "⁅"), ("]", "⁆"), (":", "⁚⁝⁞"), ("::", "⁘⁙⁛"), (";", "⁏"),
        ("%", "⁒"), ("%o", "‰"), ("%oo", "‱"), ("&", "⁊"), ("P", "¶⁋"), ("S", "§"),
        ("c", "¢"), ("GBP", "£"), ("$", "¤"), ("JPY", "¥"), ("EUR", "€"), ("(c)", "©"), ("(R)", "®"),
        ("a", "ª"), ("o", "°º"), ("+/-", "±"), ("1", "¹"), ("2", "²"), ("3", "³"), ("u", "µ"),
        ("1/4", "¼"), ("1/2", "½"), ("3/4", "¾"),
    ];

    static readonly Dictionary<int, string> s_StandIns = Build();

    static Dictionary<int, string> Build()
    {
        var map = new Dictionary<int, string>();
        foreach (var (standIn, chars) in s_Letters.Concat(s_Marks))
            foreach (var c in chars)
                if (!map.TryAdd(c, standIn)) throw new InvalidOperationException($"U+{(int)c:X4} has two stand-ins");
        return map;
    }
}

/// <summary>
/// Turns text into the null-terminated UTF-8 raylib draws, each character the loaded font has no glyph for
/// replaced by its <see cref="TextGlyphs.StandIn"/>. One buffer serves every text, so a steady frame allocates nothing.
/// </summary>
public sealed class GlyphEncoder
{
    readonly bool[] m_Has;
    byte[] m_Bytes = new byte[256];

    /// <param name="codepoints">The codepoints the font has glyphs for.</param>
    public GlyphEncoder(IEnumerable<int> codepoints)
    {
        var all = codepoints.ToArray();
        m_Has = new bool[all.Length == 0 ? 0 : all.Max() + 1];
        foreach (var c in all) m_Has[c] = true;
    }

    public bool Has(int codepoint) => (uint)codepoint < (uint)m_Has.Length && m_Has[codepoint];

    /// <summary>
    /// The bytes of <paramref name="text"/>, followed in the buffer by a 0 for raylib; valid until the next call.
    /// Line feeds and other control characters pass as they are; a character with neither a glyph nor a stand-in
    /// is left for raylib, which shows its missing-glyph mark.
    /// </summary>
    public ReadOnlySpan<byte> Encode(string text)
    {
        var length = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c < TextGlyphs.FIRST_PRINTABLE || Has(c) || TextGlyphs.StandIn(c) is not { } standIn)
            {
                Reserve(length + rune.Utf8SequenceLength);
                length += rune.EncodeToUtf8(m_Bytes.AsSpan(length));
                continue;
            }
            Reserve(length + standIn.Length);
            foreach (var s in standIn) m_Bytes[length++] = (byte)s;
        }
        Reserve(length + 1);
        m_Bytes[length] = 0;
        return m_Bytes.AsSpan(0, length);
    }

    void Reserve(int length)
    {
        if (m_Bytes.Length < length) Array.Resize(ref m_Bytes, Math.Max(length, m_Bytes.Length * 2));
    }
}
