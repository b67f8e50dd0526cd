using System.Diagnostics;
using Raylib_cs;

// Opens a window the size of the game's, presents one cleared frame and closes, saying when the
// frame was shown: the floor the game's start is measured against.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "bare");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(20, 22, 26, 255));
Raylib.EndDrawing();
var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
Console.Error.WriteLine(FormattableString.Invariant($"bare: first frame presented {since.TotalMilliseconds:F0} ms after the process started."));
Raylib.CloseWindow();
