using Raylib_cs;
using RL = Raylib_cs.Raylib;

// What any raylib game pays to show its first frame: the game's start window, the TrueType font the game finds
// (its path is the one argument; none for raylib's built-in font), one frame with a line of text, then exit.
RL.SetTraceLogLevel(TraceLogLevel.Error);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
RL.InitWindow(540, 960, "Bare raylib");
if (!RL.IsWindowReady()) return 1;
var font = args.Length == 1 ? RL.LoadFontEx(args[0], 64, null, 0) : RL.GetFontDefault();
RL.BeginDrawing();
RL.ClearBackground(Color.DarkBlue);
RL.DrawTextEx(font, "Bare raylib", new System.Numerics.Vector2(20, 20), 40, 1, Color.White);
RL.EndDrawing();
RL.CloseWindow();
return 0;
