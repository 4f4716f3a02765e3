
using Korvella.Engine.Desktop.Diagnostics;
using Raylib_cs;

// A bare raylib window with the game's window flags: 300 rectangles (every third one rounded) and 12
// lines of text a frame, at a cap of 60 (or the first argument). Runs for the seconds given as the
// second argument, then writes the same figures as the game when KORVELLA_FRAME_STATS names a file.
var cap = args.Length > 0 ? int.Parse(args[0]) : 60;
var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
var width = args.Length > 2 ? int.Parse(args[2]) : 540;
var height = args.Length > 3 ? int.Parse(args[3]) : 960;

var stats = new FrameStats();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// The game's flags; "msaa" as the fifth argument adds the 4x multisampling the game once asked for.
var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;
if (args.Length > 4 && args[4] == "msaa")
    flags |= ConfigFlags.Msaa4xHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(width, height, "bare");
Raylib.SetTargetFPS(cap);
var started = Raylib.GetTime();
var frame = 0;
while (!Raylib.WindowShouldClose() && Raylib.GetTime() - started < seconds)
{
    frame++;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(24, 28, 40, 255));
    for (var i = 0; i < 300; i++)
    {
        var x = (i * 37 + frame) % (width - 40);
        var y = (i * 53) % (height - 40);
        var colour = new Color((byte)(i * 7), (byte)(i * 13), (byte)(255 - i), (byte)255);
        var rect = new Rectangle(x, y, 24 + i % 17, 18 + i % 11);
        if (i % 3 == 0)
            Raylib.DrawRectangleRounded(rect, 0.4f, 8, colour);
        else
            Raylib.DrawRectangleRec(rect, colour);
    }

    for (var line = 0; line < 12; line++)
        Raylib.DrawText($"Line {line + 1}: the quick brown fox, frame {frame}", 20, 40 + line * 28, 20,
            Color.RayWhite);
    Raylib.EndDrawing();
    stats.FrameShown();
}

// The figures are taken with the window still open, as the game takes its own: resident memory counts
// the window's drawing buffers and the renderer's, which closing it gives back.
var path = Environment.GetEnvironmentVariable(FrameStats.Variable);
if (!string.IsNullOrEmpty(path))
    File.WriteAllText(path, stats.Summary() + Environment.NewLine);
Raylib.CloseWindow();

