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
    // A font made only for measuring holds no texture and borrows its glyphs from the prepared font.
    readonly bool m_Uploaded;

    TextFont(Font font, GlyphEncoder encoder, string? path, bool uploaded = true)
    {
        m_Font = font;
        Encoder = encoder;
        Path = path;
        m_Uploaded = uploaded;
    }

    public Font Font => m_Font;
    public GlyphEncoder Encoder { get; }
    /// <summary>The TrueType file the glyphs come from; null when raylib's built-in font stands in.</summary>
    public string? Path { get; }

    /// <summary>Space between glyphs: the built-in bitmap font needs air between them; a TrueType font carries its own.</summary>
    public float Spacing(float size) => Path is not null ? 0f : size / 10f;

    /// <summary>The size of one line of <paramref name="text"/> at <paramref name="size"/> pixels, as the window draws it.</summary>
    public System.Numerics.Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return new System.Numerics.Vector2(0f, Math.Max(0f, size));
        fixed (byte* p = Encoder.Encode(text))
            return RL.MeasureTextEx(m_Font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Loads the font now: made ready and uploaded (a window must be open).</summary>
    public static TextFont Load() => Prepared.Make().Upload();

    /// <summary>Starts making the font ready on a worker thread: it needs no window, so it is made while the window opens.</summary>
    public static Task<Prepared> PrepareAsync() => Task.Factory.StartNew(Prepared.Make, TaskCreationOptions.LongRunning);

    /// <summary>
    /// The font as far as it can be made without a window: those of the wanted glyphs the file has, rendered large,
    /// packed into an atlas and mipmapped (so small sizes stay smooth), all on the CPU. The window uploads it.
    /// </summary>
    public sealed class Prepared
    {
        string? m_Path;
        string? m_Problem;
        int[] m_Codepoints = [];
        GlyphInfo* m_Glyphs;
        Rectangle* m_Recs;
        Image m_Atlas;

        public static Prepared Make()
        {
            var font = new Prepared { m_Path = FindFont() };
            if (font.m_Path is not null) font.m_Problem = font.Rasterize(font.m_Path);
            return font;
        }

        /// <summary>
        /// The font for measuring text only, in a program that opens no window (raylib then measures from the
        /// glyphs' advances alone, and once a window is open it measures nothing without a texture): layout can be
        /// checked headless with the widths the window will use. It borrows these glyphs, so this prepared font is
        /// not to be uploaded as well. Null when the window would fall back to its built-in font.
        /// </summary>
        public TextFont? ForMeasuring() =>
            m_Path is null || m_Problem is not null ? null : new TextFont(Glyphs(texture: default), new GlyphEncoder(m_Codepoints), m_Path, uploaded: false);

        Font Glyphs(Texture2D texture) => new()
        {
            BaseSize = FONT_LOAD_SIZE,
            GlyphCount = m_Codepoints.Length,
            GlyphPadding = GLYPH_PADDING,
            Glyphs = m_Glyphs,
            Recs = m_Recs,
            Texture = texture,
        };

        /// <summary>The font as the window draws it; the built-in font, after a warning, when there is no TrueType font to be had.</summary>
        public TextFont Upload()
        {
            if (m_Path is null) Log.Warning("No TrueType font found under /usr/share/fonts: using the built-in font");
            else if (m_Problem is null)
            {
                var font = Glyphs(RL.LoadTextureFromImage(m_Atlas));
                RL.UnloadImage(m_Atlas);
                if (RL.IsFontValid(font))
                {
                    RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                    return new TextFont(font, new GlyphEncoder(m_Codepoints), m_Path);
                }
                RL.UnloadFont(font);
                m_Problem = "raylib could not read it";
            }
            if (m_Problem is not null) Log.Warning($"Could not load the font '{m_Path}' ({m_Problem}): using the built-in font");
            return new TextFont(RL.GetFontDefault(), new GlyphEncoder(TextGlyphs.BuiltIn), null);
        }

        /// <summary>
        /// The glyphs packed tightly into an atlas no taller than they need, with its mip chain; null, or what went
        /// wrong. raylib's own loading stacks glyphs in rows a whole line high on a square page; packed by their
        /// outlines they take well under half of it, and a smaller atlas is quicker to mipmap and lighter on the GPU.
        /// The mip chain is made here and uploaded with the atlas: a software GL makes it ten times slower.
        /// </summary>
        string? Rasterize(string path)
        {
            byte[] file;
            try
            {
                file = File.ReadAllBytes(path);
                var cmap = TrueTypeCmap.Read(file);
                m_Codepoints = TextGlyphs.TrueType.Where(cmap.HasGlyph).ToArray();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return e.Message; }
            fixed (byte* data = file)
            fixed (int* wanted = m_Codepoints)
                m_Glyphs = RL.LoadFontData(data, file.Length, FONT_LOAD_SIZE, wanted, m_Codepoints.Length, FontType.Default);
            if (m_Glyphs == null) return "raylib could not read it";
            Rectangle* recs;
            var atlas = RL.GenImageFontAtlas(m_Glyphs, &recs, m_Codepoints.Length, FONT_LOAD_SIZE, GLYPH_PADDING, SKYLINE_PACKING);
            m_Recs = recs;
            var used = 0f;
            for (var i = 0; i < m_Codepoints.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height + GLYPH_PADDING);
            var height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)MathF.Ceiling(used));
            if (height < atlas.Height) RL.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
            RL.ImageMipmaps(ref atlas);
            m_Atlas = atlas;
            return null;
        }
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
        if (Path is not null && m_Uploaded) RL.UnloadFont(m_Font);
        m_Font = default;
    }
}
