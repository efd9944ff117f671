using Engine;
using Engine.Raylib;
using Engine.Storage;
using Tollipan;
using Tollipan.CommandLine;
using Tollipan.Desktop;
using Tollipan.Editor;
using Tollipan.Scenes;

// The name the player knows the game by: the window's title and the folder its stored files live in.

// First of all, before anyone could reach them: the runtime's diagnostics ports are for developers who ask.
DiagnosticPorts.CloseUnlessWanted();

var options = DesktopOptions.Parse(args, out var error);
if (options is null) return DesktopOptions.Table.Refuse(error!);
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Table.Usage);
    return 0;
}

if (options.PathProblem() is { } pathProblem)
{
    Console.Error.WriteLine($"Tollipan: {pathProblem}");
    return OptionTable<DesktopOptions>.BAD_COMMAND_LINE;
}

// Sharing a pack is a run of its own: one line says what was written or installed, or why not.
if (options.ExportPackPath is not null || options.ImportPackPath is not null)
{
    if (options.ExportPackPath is not null && options.ImportPackPath is not null || options.EditorPath is not null)
        return DesktopOptions.Table.Refuse("--export-pack and --import-pack go alone (with --levels for an export)");
    return PackCommands.Run(options);
}

// The whole pack is read and checked before anything else: a broken level never starts a half-loaded game,
// and nothing has opened the player's stored progress yet. The editor reads its one file as strictly.
const int EDITOR_INDEX = 3, TRY_INDEX = 4;
var EDITOR_WINDOW = new WindowSettings(1280, 1280 * EditorLayout.SCREEN_HEIGHT / EditorLayout.SCREEN_WIDTH, false);
LevelPack? levels = null;
EditorSession? editor = null;
try
{
    if (options.EditorPath is { } editorPath) editor = EditorSession.Open(editorPath, EDITOR_INDEX, TRY_INDEX);
    else levels = LevelPack.Load(options.LevelsPath ?? LevelPack.DefaultDirectory);
}
catch (LevelFormatException e)
{
    Console.Error.WriteLine($"Tollipan: {e.Message}");
    return 2;
}

// The picture-making runs play levels of the pack.
foreach (var (option, folder) in new[] { ("--motion-strip", options.MotionStripFolder), ("--render-screens", options.RenderScreensFolder) })
{
    if (folder is null || editor is null) continue;
    Console.Error.WriteLine($"Tollipan: {option} plays levels of the pack; it does not go with --editor");
    return 2;
}

// The ad files are read as strictly, before a window opens.
var ads = DesktopAds.Read(options, out var adsError);
if (ads is null)
{
    Console.Error.WriteLine($"Tollipan: {adsError}");
    return 2;
}

// A log that cannot be written fails the run before a window opens, like any other bad option.
AutomationLog? automation = null;
if (options.AutomationLogPath is not null)
{
    try { automation = AutomationLog.Create(options.AutomationLogPath); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Tollipan: {e.Message}");
        return 2;
    }
}

// Where the stored files live, checked before anything reads or writes one: a file the player names must be
// nothing yet or one of ours. With no configuration folder at all, the game runs without saving.
var store = StoreLocation.Find(options.PreferencesPath, out var storeRefusal);
if (store is null)
{
    automation?.Dispose();
    Console.Error.WriteLine($"Tollipan: --prefs: {storeRefusal}");
    return 2;
}
if (store.WhyNotSaved is { } noFolder) Console.Error.WriteLine($"Tollipan: {noFolder}; the game runs without saving");

// The window's size and fullscreen choice are kept beside the preferences, and read before the window opens.
// The editor keeps its own files (autosaves, recent files) in the user's data beside the preferences; without a folder, none.
if (store.PreferencesPath is { } storedAt) editor?.KeepUserDataIn(EditorSession.DataFolderBeside(storedAt));
// The screen pictures start fresh, as a first run does: the player's window file is neither read nor written.
DamagedStoreFile? windowDamage = null;
var window = options.RenderScreensFolder is null && store.WindowPath is { } windowFile
    ? WindowSettings.Load(windowFile, TimeProvider.System, out windowDamage)
    : WindowSettings.Default;

RaylibAudioOutput.ShowLibraryMessages = options.Verbose;
RaylibHost host;
// The editor opens a wide window of its own: its panels sit beside the field. The game's window file is not its.
try { host = RaylibHost.Open(GameName.NAME, editor is not null ? EDITOR_WINDOW : window); }
catch (HostUnavailableException e)
{
    automation?.Dispose();
    Console.Error.WriteLine($"Tollipan: {e.Message}");
    return 1;
}
host.SetIcon(GameIcon.Pictures());

if (options.MotionStripFolder is { } stripFolder)
{
    automation?.Dispose();
    using (host) return MotionStrip.Save(host, levels!, stripFolder) ? 0 : 1;
}
if (options.RenderScreensFolder is { } screensFolder)
{
    automation?.Dispose();
    using (host) return ScreenTour.Save(host, levels!, screensFolder) ? 0 : 1;
}

using (automation)
using (host)
using (var runtime = new Runtime(host, options.Seed ?? Environment.TickCount))
{
    runtime.LogSinks.Add(new StderrLogSink());
    var preferences = runtime.Preferences;
    if (store.PreferencesPath is { } preferencesPath) preferences.Open(preferencesPath);
    else preferences.OpenWithoutSaving(store.WhyNotSaved!);
    if (windowDamage is not null) preferences.ReportDamaged(windowDamage);
    if (preferences.HoldsFolder)
    {
        AtomicFileWriter.RemoveLeftovers(store.WindowPath!);
        AtomicFileWriter.RemoveLeftovers(store.ConsentPath!);
    }
    // UI text lays out with the widths of the font the window draws with.
    runtime.UI.TextMeasurer = (text, size) => host.DrawContext.MeasureText(text, size).X;
    ads.ApplyTo(runtime);
    // The window opens on the splash, which loads the game scene; --demo opens the engine showcase instead,
    // --editor the level editor.
    const int SHOWCASE_INDEX = 2;
    runtime.Scenes.Register(SplashScene.BUILD_INDEX, new SplashScene());
    // The packs installed in the user's data are offered beside the game's own; --levels plays its folder alone.
    if (levels is not null)
        runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(options.LevelsPath is null ? InstalledPacks.Find(levels, PackCommands.PacksFolderOrNull()) : new InstalledPacks([levels])));
    runtime.Scenes.Register(SHOWCASE_INDEX, new EngineShowcaseScene());
    if (editor is not null) EditorScene.Register(runtime.Scenes, editor);
    runtime.Scenes.LoadNow(editor is not null ? EDITOR_INDEX : options.Demo ? SHOWCASE_INDEX : SplashScene.BUILD_INDEX);
    // The splash stands idle for its first seconds: the moments a player reaches first are played out of sight
    // meanwhile, from when its first frame is up (the warm-up does not hold that frame back).
    var warmUp = levels is not null && editor is null && !options.Demo;

    var frames = 0;
    while (!runtime.QuitRequested && (options.Frames is null || frames < options.Frames))
    {
        // The editor asks before unsaved changes go (Save, Discard, Cancel) and quits itself once answered.
        if (host.CloseRequested && (editor is null || editor.MayQuit())) break;
        runtime.Tick(host.FrameTime);
        automation?.Observe(runtime);
        if (frames++ == 0 && warmUp) _ = WarmUp.Start(levels!, problem => Console.Error.WriteLine($"Tollipan: {problem}"));
    }

    // Only the run that holds the folder writes in it; another copy's window would overwrite this one's. The
    // editor's wide window is its own, not the game's.
    if (editor is null && preferences.HoldsFolder && !host.Window.Save(runtime.FileWriter, store.WindowPath!, out var saveProblem)) Console.Error.WriteLine($"Tollipan: {saveProblem}");

    if (options.ScreenshotPath is not null && !host.SaveScreenshot(options.ScreenshotPath)) return 1;
}
return 0;
