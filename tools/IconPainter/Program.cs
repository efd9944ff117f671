/*
 * Takes at most one argument, a folder that must already exist, and saves one PNG there per entry
 * of IconPicture.SIZES. The first failed save ends the run with 1, leaving earlier pictures in
 * place; bad usage or a missing folder gives 2.
 */
using Tollipan.Tools;

const string USAGE = """
    Usage: IconPainter [FOLDER]

    Paints the game's icon in the game's palette at 48, 128 and 256 pixels and writes tollipan-SIZE.png into
    FOLDER (default: src/Desktop/icon, from the repository's root). The same program always paints the same
    pixels, so the committed pictures can be made again after a change to the palette or the drawing.
    """;

// A lone argument starting with '-' is refused as an unknown option, so a folder called -out must
// be given as ./-out.
if (args.Length > 1 || args is ["--help" or "-h"] || args is [{ } a] && a.StartsWith('-'))
{
    Console.Error.WriteLine(USAGE);
    return args is ["--help" or "-h"] ? 0 : 2;
}

var folder = args.Length == 1 ? args[0] : Path.Combine("src", "Desktop", "icon");
if (!Directory.Exists(folder))
{
    Console.Error.WriteLine($"IconPainter: the folder '{folder}' does not exist");
    return 2;
}

foreach (var size in IconPicture.SIZES)
{
    var path = Path.Combine(folder, $"tollipan-{size}.png");
    if (!IconPicture.Paint(size).Save(path))
    {
        Console.Error.WriteLine($"IconPainter: cannot write '{path}'");
        return 1;
    }
    Console.WriteLine(path);
}
return 0;
