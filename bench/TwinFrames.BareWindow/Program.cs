using Raylib_cs;
using static Raylib_cs.Raylib;

// The floor of the game's start: a bare raylib program that opens the game's window (same size, title and
// flags) and draws one frame, then says so on standard output, as the game's boot screen does.
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow);
InitWindow(1280, 720, "TwinFrames");
if (!IsWindowReady()) return 3;
SetTargetFPS(60);
BeginDrawing();
ClearBackground(new Color(0, 0, 0, 255));
EndDrawing();
Console.WriteLine("First frame drawn");
// Stays open until it is stopped, like the game's window, so closing it is never part of what is measured.
while (!WindowShouldClose() && !args.Contains("--once"))
{
    BeginDrawing();
    EndDrawing();
}
CloseWindow();
return 0;
