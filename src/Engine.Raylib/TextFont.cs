using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The font the window draws text with, with the glyphs it holds and the encoder that turns a text into the bytes
/// raylib draws (a stand-in for what the font lacks). Loaded once per window; the benchmarks' bare loops load this
/// very font, so what they replay is drawn with the same glyphs.
/// </summary>
public sealed unsafe class TextFont : IDisposable
{
    const int FONT_LOAD_SIZE = 96;
    const int GLYPH_PADDING = 4;
    const int SKYLINE_PACKING = 1;

    static readonly string[] s_PreferredFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    Font m_Font;

    TextFont(Font font, GlyphEncoder encoder, string? path)
    {
        m_Font = font;
        Encoder = encoder;
        Path = path;
    }

    public Font Font => m_Font;
    public GlyphEncoder Encoder { get; }
    /// <summary>The TrueType file the glyphs come from; null when raylib's built-in font stands in.</summary>
    public string? Path { get; }

    /// <summary>Space between glyphs: the built-in bitmap font needs air between them; a TrueType font carries its own.</summary>
    public float Spacing(float size) => Path is not null ? 0f : size / 10f;

    public static TextFont Load()
    {
        var path = FindFont();
        if (path is null) Log.Warning("No TrueType font found under /usr/share/fonts: using the built-in font");
        else if (LoadTrueType(path, out var problem) is var (font, glyphs)) return new TextFont(font, new GlyphEncoder(glyphs), path);
        else Log.Warning($"Could not load the font '{path}' ({problem}): using the built-in font");
        return new TextFont(RL.GetFontDefault(), new GlyphEncoder(TextGlyphs.BuiltIn), null);
    }

    /// <summary>The font with those of the wanted glyphs the file has, rendered large and mipmapped so small sizes stay smooth.</summary>
    static (Font Font, int[] Glyphs)? LoadTrueType(string path, out string? problem)
    {
        problem = null;
        byte[] file;
        int[] glyphs;
        try
        {
            file = File.ReadAllBytes(path);
            var cmap = TrueTypeCmap.Read(file);
            glyphs = TextGlyphs.TrueType.Where(cmap.HasGlyph).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }
        var font = Rasterize(file, glyphs);
        if (!RL.IsFontValid(font))
        {
            RL.UnloadFont(font);
            problem = "raylib could not read it";
            return null;
        }
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, glyphs);
    }

    /// <summary>
    /// The glyphs packed tightly into an atlas no taller than they need. raylib's own loading stacks them in rows
    /// a whole line high on a square page; packed by their outlines they take well under half of it, and a smaller
    /// atlas is quicker to mipmap at start-up and lighter on the GPU.
    /// </summary>
    static Font Rasterize(byte[] file, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, FONT_LOAD_SIZE, wanted, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FONT_LOAD_SIZE, GLYPH_PADDING, SKYLINE_PACKING);
        var used = 0f;
        for (var i = 0; i < codepoints.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height + GLYPH_PADDING);
        var height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)MathF.Ceiling(used));
        if (height < atlas.Height) RL.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
        var font = new Font
        {
            BaseSize = FONT_LOAD_SIZE,
            GlyphCount = codepoints.Length,
            GlyphPadding = GLYPH_PADDING,
            Glyphs = glyphs,
            Recs = recs,
            Texture = RL.LoadTextureFromImage(atlas),
        };
        RL.UnloadImage(atlas);
        return font;
    }

    /// <summary>The TrueType file the window draws text with: DejaVu Sans where it is installed, else the first sans font found; null when there is none.</summary>
    internal static string? FindFont()
    {
        foreach (var p in s_PreferredFonts)
            if (File.Exists(p)) return p;
        const string root = "/usr/share/fonts";
        if (!Directory.Exists(root)) return null;
        try
        {
            var all = Directory.GetFiles(root, "*.ttf", SearchOption.AllDirectories);
            Array.Sort(all, StringComparer.Ordinal);
            return all.FirstOrDefault(f => System.IO.Path.GetFileName(f) == "DejaVuSans.ttf")
                ?? all.FirstOrDefault(f => System.IO.Path.GetFileName(f).Contains("Sans", StringComparison.OrdinalIgnoreCase))
                ?? all.FirstOrDefault();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public void Dispose()
    {
        if (Path is not null) RL.UnloadFont(m_Font);
        m_Font = default;
    }
}
