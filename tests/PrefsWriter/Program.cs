using Engine.Headless;

// Usage: PrefsWriter PATH
// Writes frame after frame until killed. Every frame it sets "Counter" to the frame number, "Check" to its
// negation and a batch of filler keys, so that a torn write would show as a mismatch or a parse failure.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: PrefsWriter PATH");
    return 2;
}

using var host = new HeadlessHost();
var prefs = host.Runtime.Preferences;
prefs.Open(args[0]);
var start = prefs.GetInt("Counter", 0);
for (var frame = start + 1; ; frame++)
{
    prefs.SetInt("Counter", frame);
    prefs.SetInt("Check", -frame);
    for (var k = 0; k < 40; k++) prefs.SetInt($"Filler {k}", frame * 31 + k);
    host.Step();
    if (frame != start + 1) continue;
    // The parent kills from here on: a first new store is on the disk by then.
    host.Runtime.FileWriter.Flush();
    Console.WriteLine("writing");
}
