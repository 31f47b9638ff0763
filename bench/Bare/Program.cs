using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens the same window the game opens (540x960, resizable), draws N frames (default 1) and closes.
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1;
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow);
InitWindow(540, 960, "Bare");
if (!IsWindowReady()) return 1;
SetTargetFPS(60);
for (int i = 0; i < frames && !WindowShouldClose(); i++)
{
    BeginDrawing();
    ClearBackground(new Color(20, 23, 46, 255));
    EndDrawing();
}
CloseWindow();
return 0;
