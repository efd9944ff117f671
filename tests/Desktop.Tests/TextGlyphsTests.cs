using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>Every character the game draws has a real glyph in the window, or an ASCII stand-in where there is no TrueType font.</summary>
public sealed class TextGlyphsTests
{
    static readonly Lazy<IReadOnlySet<string>> s_Texts = new(DrawnTexts.Collect);

    const string DEJAVU_SANS = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    static string Decode(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);

    static IEnumerable<(string Text, Rune Char)> Characters() =>
        s_Texts.Value.SelectMany(t => t.EnumerateRunes().Where(r => r.Value >= TextGlyphs.FIRST_PRINTABLE).Select(r => (t, r)));

    static string Describe(IEnumerable<(string Text, Rune Char)> misses) =>
        string.Join("\n", misses.Select(m => $"U+{m.Char.Value:X4} '{m.Char}' in \"{m.Text}\""));

    [Fact]
    public void The_texts_gathered_include_those_of_every_screen()
    {
        var texts = s_Texts.Value;
        // One from each source: the splash, the game shell (a panel that starts hidden), the level grid, an ad card, the showcase.
        foreach (var expected in new[] { "Loading...", "Loading…", "2x", "001", "Do not consent", "Reward earned" })
            Assert.Contains(expected, texts);
        Assert.Contains(texts, t => t.StartsWith("Clicks: "));
    }

    [Fact]
    public void Every_character_the_game_draws_is_among_the_glyphs_the_window_loads_from_a_TrueType_font()
    {
        var loaded = TextGlyphs.TrueType.ToHashSet();
        var misses = Characters().Where(c => !loaded.Contains(c.Char.Value)).ToList();
        Assert.True(misses.Count == 0, "characters the window does not load:\n" + Describe(misses));
    }

    [Fact]
    public void Without_a_TrueType_font_every_text_is_drawn_in_characters_the_built_in_font_has_and_never_with_a_question_mark_of_its_own()
    {
        var builtIn = new GlyphEncoder(TextGlyphs.BuiltIn);
        foreach (var text in s_Texts.Value)
        {
            var drawn = Decode(builtIn.Encode(text));
            Assert.True(drawn.All(c => c < TextGlyphs.FIRST_PRINTABLE || TextGlyphs.InBuiltInFont(c)), $"\"{text}\" is drawn as \"{drawn}\"");
            Assert.True(drawn.Count(c => c == '?') == text.Count(c => c == '?'), $"\"{text}\" is drawn as \"{drawn}\"");
        }
        Assert.Equal("Loading...", Decode(builtIn.Encode("Loading…")));
    }

    [Fact]
    public void DejaVu_Sans_has_a_glyph_for_every_character_the_game_draws()
    {
        // The window prefers this font; a machine without it draws with another font or the built-in one.
        if (!File.Exists(DEJAVU_SANS)) return;
        Assert.Equal(DEJAVU_SANS, RaylibDrawContext.FindFont());
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(DEJAVU_SANS));
        var misses = Characters().Where(c => !cmap.HasGlyph(c.Char.Value)).ToList();
        Assert.True(misses.Count == 0, $"characters {DEJAVU_SANS} has no glyph for:\n" + Describe(misses));
        // A character map read wrongly would miss whole ranges: it knows the letters, and not what the font lacks.
        Assert.True(cmap.HasGlyph('A') && cmap.HasGlyph('ő') && cmap.HasGlyph('…'));
        Assert.False(cmap.HasGlyph(0x0378)); // unassigned in Unicode
        Assert.False(cmap.HasGlyph(0x4E00)); // a CJK ideograph, which DejaVu Sans does not draw
    }

    /// <summary>A TrueType header with one table record, <paramref name="tag"/> at <paramref name="offset"/>.</summary>
    static byte[] Header(string tag, int offset)
    {
        var file = new byte[28];
        file[1] = 1; // version 1.0
        file[5] = 1; // one table
        Encoding.ASCII.GetBytes(tag).CopyTo(file, 12);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), offset);
        return file;
    }

    public static TheoryData<byte[], string> BrokenFonts => new()
    {
        { Encoding.ASCII.GetBytes("not a font at all"), "it is not a TrueType font" },
        { new byte[5], "it is too short to be a TrueType font" },
        { Header("glyf", 28), "it has no character map (no 'cmap' table)" },
        { Header("cmap", 4096), "it ends (or points) outside the file at byte 4098" },
    };

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void A_file_that_is_no_font_or_is_cut_short_is_refused_saying_why(byte[] file, string reason) =>
        Assert.Equal(reason, Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Read(file)).Message);

    [Fact]
    public void Every_glyph_the_window_loads_beyond_ASCII_has_a_stand_in_the_built_in_font_can_draw()
    {
        var missing = TextGlyphs.TrueType
            .Where(c => !TextGlyphs.InBuiltInFont(c))
            .Where(c => TextGlyphs.StandIn(c) is not { } s || !s.All(ch => TextGlyphs.InBuiltInFont(ch)))
            .Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}' -> {(TextGlyphs.StandIn(c) is { } s ? $"\"{s}\"" : "none")}")
            .ToList();
        Assert.True(missing.Count == 0, "no ASCII stand-in for:\n" + string.Join("\n", missing));
    }

    [Theory]
    [InlineData("Loading…", "Loading...")]
    [InlineData("50 cash × 2", "50 cash x 2")]
    [InlineData("“Shoot” ‘it’", "\"Shoot\" 'it'")]
    [InlineData("1–2 — 3", "1-2 - 3")]
    [InlineData("Élő Łódź Straße Œuvre", "Elo Lodz Strasse OEuvre")]
    [InlineData("soft\u00ADhyphen zero\u200Bwidth", "softhyphen zerowidth")]
    [InlineData("a\u00A0b\u2009c", "a b c")]
    public void The_built_in_font_gets_close_ASCII_forms(string text, string drawn) =>
        Assert.Equal(drawn, Decode(new GlyphEncoder(TextGlyphs.BuiltIn).Encode(text)));

    [Fact]
    public void A_TrueType_font_draws_its_own_glyphs_and_stand_ins_only_for_those_it_lacks()
    {
        // As if the file had the ellipsis but not the multiplication sign.
        var encoder = new GlyphEncoder(TextGlyphs.BuiltIn.Append('…'));
        Assert.Equal("Loading… 2x", Decode(encoder.Encode("Loading… 2×")));
        // Neither a glyph nor a stand-in: left to raylib, which shows its missing-glyph mark.
        Assert.Equal("a→b", Decode(encoder.Encode("a→b")));
        // Lines pass as they are; a long text grows the buffer and ends in the 0 raylib reads to.
        var longText = string.Concat(Enumerable.Repeat("×…\n", 400));
        var bytes = encoder.Encode(longText);
        Assert.Equal(longText.Replace("×", "x"), Decode(bytes));
        Assert.Equal(0, Unsafe.Add(ref MemoryMarshal.GetReference(bytes), bytes.Length));
    }
}
