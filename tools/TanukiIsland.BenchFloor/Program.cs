using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare window that clears and draws one rectangle at 60 FPS: the least a window of this stack costs.
//   TanukiIsland.BenchFloor [--width N] [--height N] [--seconds S]
// It runs S seconds (default 10) after its first frame, then prints its first-frame time, frame rate,
// CPU per frame and peak memory on one line, and exits. With --seconds 0 it shows its first frame and exits.
int width = 540, height = 960;
double seconds = 10;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    string? v = i + 1 < args.Length ? args[i + 1] : null;
    bool ok = a switch
    {
        "--width" => int.TryParse(v, out width) && width > 0,
        "--height" => int.TryParse(v, out height) && height > 0,
        "--seconds" => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0,
        _ => false,
    };
    if (!ok)
    {
        Console.Error.WriteLine($"bench floor: bad option '{a}{(v != null ? " " + v : "")}' (options: --width N, --height N, --seconds S)");
        return 2;
    }
    i++;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(width, height, "floor");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bench floor: no window could be opened (no display?)");
    return 1;
}
Raylib.SetTargetFPS(60);
var proc = Process.GetCurrentProcess();
var rect = new Rectangle(width * 0.25f, height * 0.25f, width * 0.5f, height * 0.5f);
var sky = new Color(90, 59, 42, 255);
var box = new Color(244, 176, 96, 255);

void Frame()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(sky);
    Raylib.DrawRectangleRec(rect, box);
    Raylib.EndDrawing();
}

Frame();
double firstMs = (DateTime.Now - proc.StartTime).TotalMilliseconds;
proc.Refresh();
var cpu0 = proc.TotalProcessorTime;
var wall = Stopwatch.StartNew();
int frames = 0;
while (wall.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
{
    Frame();
    frames++;
}
double elapsed = wall.Elapsed.TotalSeconds;
proc.Refresh();
double cpuMs = (proc.TotalProcessorTime - cpu0).TotalMilliseconds;
Raylib.CloseWindow();
Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
    "floor {0}x{1}: first frame {2:0} ms after start; {3:0.0} FPS; {4:0.00} ms CPU a frame ({5:0} % of a core); peak RSS {6:0} MiB",
    width, height, firstMs, frames / Math.Max(elapsed, 1e-9), frames > 0 ? cpuMs / frames : 0, frames > 0 ? cpuMs / (elapsed * 10) : 0,
    proc.PeakWorkingSet64 / (1024.0 * 1024.0)));
return 0;
