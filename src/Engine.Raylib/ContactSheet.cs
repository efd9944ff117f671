using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Many pictures on one page, to look a set of screenshots over at a glance: rows of thumbnails, each fitted into
/// the same cell with its label beneath, grouped under a heading per kind (a portrait window's pictures, a wide
/// one's, strips of frames), each kind with a cell of its own shape.
/// </summary>
public static class ContactSheet
{
    /// <summary>One kind of picture: its heading, the cell each is fitted into, and how many cells to a row.</summary>
    public sealed record Section(string Heading, int CellWidth, int CellHeight, int Columns, IReadOnlyList<(string Label, string File)> Pictures);

    const int MARGIN = 24;
    const int GAP = 16;
    const int HEADING_SIZE = 30;
    const int LABEL_SIZE = 20;
    static readonly Raylib_cs.Color s_Background = new(32, 32, 36, 255);
    static readonly Raylib_cs.Color s_Text = new(235, 235, 235, 255);

    /// <summary>Saves the sheet of <paramref name="sections"/> as a PNG at <paramref name="path"/>. False, with the reason logged, when a picture cannot be read or the sheet cannot be saved.</summary>
    public static bool Save(string path, IReadOnlyList<Section> sections)
    {
        var width = 0;
        var height = MARGIN;
        foreach (var s in sections)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(s.Columns, 1);
            width = Math.Max(width, s.Columns * s.CellWidth + (s.Columns - 1) * GAP);
            height += SectionHeight(s) + MARGIN;
        }
        var sheet = RL.GenImageColor(width + 2 * MARGIN, height, s_Background);
        try
        {
            var top = MARGIN;
            foreach (var s in sections)
            {
                if (!Draw(ref sheet, s, top)) return false;
                top += SectionHeight(s) + MARGIN;
            }
            var full = Path.GetFullPath(path);
            if (RL.ExportImage(sheet, full)) return true;
            Log.Error($"Cannot save the contact sheet to '{full}'");
            return false;
        }
        finally { RL.UnloadImage(sheet); }
    }

    static int Rows(Section s) => (s.Pictures.Count + s.Columns - 1) / s.Columns;

    static int RowHeight(Section s) => s.CellHeight + 6 + LABEL_SIZE;

    static int SectionHeight(Section s) => HEADING_SIZE + GAP + Rows(s) * RowHeight(s) + Math.Max(0, Rows(s) - 1) * GAP;

    static bool Draw(ref Image sheet, Section s, int top)
    {
        RL.ImageDrawText(ref sheet, s.Heading, MARGIN, top, HEADING_SIZE, s_Text);
        for (var i = 0; i < s.Pictures.Count; i++)
        {
            var (label, file) = s.Pictures[i];
            var x = MARGIN + i % s.Columns * (s.CellWidth + GAP);
            var y = top + HEADING_SIZE + GAP + i / s.Columns * (RowHeight(s) + GAP);
            if (!File.Exists(file))
            {
                Log.Error($"Cannot put '{file}' on the contact sheet: there is no such file");
                return false;
            }
            var picture = RL.LoadImage(file);
            try
            {
                if (picture.Width == 0 || picture.Height == 0)
                {
                    Log.Error($"Cannot put '{file}' on the contact sheet: it is not a picture");
                    return false;
                }
                // As large as the cell holds, its shape kept, at the cell's left above its label.
                var scale = Math.Min(s.CellWidth / (float)picture.Width, s.CellHeight / (float)picture.Height);
                var w = Math.Max(1, (int)MathF.Round(picture.Width * scale));
                var h = Math.Max(1, (int)MathF.Round(picture.Height * scale));
                var at = new Rectangle(x, y + (s.CellHeight - h) / 2, w, h);
                RL.ImageDraw(ref sheet, picture, new Rectangle(0, 0, picture.Width, picture.Height), at, Raylib_cs.Color.White);
            }
            finally { RL.UnloadImage(picture); }
            RL.ImageDrawText(ref sheet, label, x, y + s.CellHeight + 6, LABEL_SIZE, s_Text);
        }
        return true;
    }
}
