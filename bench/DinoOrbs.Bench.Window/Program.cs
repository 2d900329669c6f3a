using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The start-up and memory floor: the least a Raylib-cs program does to show a window with text.
// Prints the first-frame line, runs "--frames N" frames (default 1), then its peak RSS in bytes.
// "--msaa" asks for the game's window (4x multisampling, resizable): the floor for that window.
int at = Array.IndexOf(args, "--frames");
int frames = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1]) : 1;
RL.SetTraceLogLevel(TraceLogLevel.Warning);
if (args.Contains("--msaa")) RL.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
RL.InitWindow(1280, 720, "window");
RL.SetTargetFPS(60);
for (int i = 0; i < frames && !RL.WindowShouldClose(); i++)
{
    RL.BeginDrawing();
    RL.ClearBackground(Color.DarkBlue);
    RL.DrawText("Dino Orbs", 40, 40, 40, Color.White);
    RL.EndDrawing();
    if (i == 0) { Console.Out.WriteLine("bench: first frame presented"); Console.Out.Flush(); }
}
RL.CloseWindow();
foreach (var line in File.ReadLines("/proc/self/status"))
    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
        Console.Out.WriteLine("bench: peak rss " + long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) * 1024);
return 0;
