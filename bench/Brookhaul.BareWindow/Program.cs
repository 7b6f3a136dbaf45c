/*
 * Times raw raylib frames and prints the figures. Options are parsed and the display checked
 * before any window opens; then the shader, cubes and font are loaded once and reused by the loop.
 * Each pass takes three clock readings: before drawing, before EndDrawing and after it. From these
 * come the frame's work and its present share, while the pacing wait falls outside both. Samples
 * gather in two lists and are summarised after the window closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A bare window on the game's window library: 1280 x 720, 81 lit cubes each drawn on its own, three lines
// of text, paced to 60 frames a second the way the game paces itself. It prints its frame figures in the
// game's own words so one reader serves both, and when its first frame was on the screen.
// Usage: BareWindow [--seconds S] [--measure-from S] [--screenshot PNG]
float seconds = 10f, measureFrom = 0f;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    // An option given last without its value fails the length test and ends in the unknown-option
    // branch, with exit code 2.
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--measure-from" && i + 1 < args.Length) measureFrom = float.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
    else { Console.Error.WriteLine($"BareWindow: unknown option '{args[i]}'"); return 2; }
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("BareWindow: no display; run it under xvfb-run -a");
    return 3;
}
// Kept in UTC because the first frame subtracts it from DateTime.UtcNow; the result therefore
// includes runtime start-up.
var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Bare window");
// Zero turns off raylib's own frame limiter, whose wait inside EndDrawing would otherwise be
// counted as present time.
Raylib.SetTargetFPS(0);

const string VertexShader = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    uniform mat4 mvp;
    uniform mat4 matNormal;
    out float light;
    void main()
    {
        vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
        light = 0.55 + 0.45 * max(dot(n, normalize(vec3(0.4, 1.0, 0.3))), 0.0);
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
const string FragmentShader = """
    #version 330
    in float light;
    uniform vec4 colDiffuse;
    out vec4 finalColor;
    void main() { finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a); }
    """;
// The attribute and uniform names above are raylib's defaults, so their locations are found by
// name; renaming one means setting its location by hand.
var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
var cube = Raylib.GenMeshCube(30f, 12f, 30f);
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(120, 196, 84, 255); }
var transforms = new Matrix4x4[81];
// Column k % 9 and row k / 9 run from -4 to 4 around the origin: k = 0 lands at (-128, -6, -128),
// k = 80 at (128, -6, 128). The 32 step leaves gaps of 2 between cubes, and -6 puts their tops at
// height 0.
for (int k = 0; k < 81; k++) transforms[k] = Raymath.MatrixTranslate(32f * (k % 9 - 4), -6f, 32f * (k / 9 - 4));
var camera = new Camera3D(new Vector3(260f, 420f, 420f), Vector3.Zero, Vector3.UnitY, 400f, CameraProjection.Orthographic);

var font = Raylib.GetFontDefault();
foreach (var path in new[] { Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" })
{
    if (!File.Exists(path)) continue;
    var f = Raylib.LoadFontEx(path, 64, null, 0);
    if (f.GlyphCount > 0) { font = f; break; }
}
string[] lines = { "Bare window 9 x 9", "81 lit cubes, each its own draw", "three lines of text" };
int[] sizes = { 34, 18, 18 };
Vector2[] at = { new(540, 24), new(20, 640), new(20, 680) };

var clock = Stopwatch.StartNew();
var work = new List<double>(4096);
var present = new List<double>(4096);
long allocated = 0;
int measured = 0;
bool first = true;
while (!Raylib.WindowShouldClose())
{
    double start = clock.Elapsed.TotalSeconds;
    long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(58, 150, 196, 255));
    Raylib.BeginMode3D(camera);
    for (int k = 0; k < transforms.Length; k++) Raylib.DrawMesh(cube, material, transforms[k]);
    Raylib.EndMode3D();
    for (int k = 0; k < lines.Length; k++) Raylib.DrawTextEx(font, lines[k], at[k], sizes[k], 1f, Color.White);
    // Predicted before presenting, because the screenshot must be read before the swap: with 10
    // seconds, a frame starting at 9.99 is the last.
    bool last = start + 1.0 / 60 >= seconds;
    if (last && screenshot != null)
    {
        // Read back before the buffers swap, with the text's batch flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, screenshot);
        Raylib.UnloadImage(image);
    }
    double drawn = clock.Elapsed.TotalSeconds;
    Raylib.EndDrawing();
    double end = clock.Elapsed.TotalSeconds;
    if (first)
    {
        first = false;
        Console.WriteLine($"bare: first frame {(DateTime.UtcNow - processStart).TotalMilliseconds:0} ms after process start");
    }
    // Frames begun earlier are left out as warm-up. The allocation counter is read after both
    // lists grow, so growth past 4096 samples would count too.
    if (start >= measureFrom)
    {
        work.Add((end - start) * 1000.0);
        present.Add((end - drawn) * 1000.0);
        allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        measured++;
    }
    if (last || end >= seconds) break;
    // Waits only for what remains of 16.7 ms: a 4 ms frame waits about 12.7, and an overrun is not
    // made up later.
    double left = 1.0 / 60 - (clock.Elapsed.TotalSeconds - start);
    if (left > 0) Raylib.WaitTime(left);
}
// Also unloads the custom shader, so it needs the graphics context that CloseWindow destroys.
Raylib.UnloadMaterial(material);
Raylib.CloseWindow();

work.Sort();
// Needs the sorted list: 600 samples give index 570, and one sample gives index 0.
double mean = work.Count == 0 ? 0 : work.Average(), p95 = work.Count == 0 ? 0 : work[(int)(work.Count * 0.95)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Brookhaul: {measured} frames, frame work mean {mean:0.00} ms, p95 {p95:0.00} ms, max {(work.Count == 0 ? 0 : work[^1]):0.00} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  stages: present {(present.Count == 0 ? 0 : present.Average()):0.00} ms"));
// Draws, triangles and texts follow from the array lengths, 12 triangles per cube making 972; only
// the bytes are measured.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  per frame: {transforms.Length}.0 mesh draws (max {transforms.Length}, 0.0 see-through), {transforms.Length * 12} triangles, {lines.Length}.0 texts, {(measured == 0 ? 0 : allocated / (double)measured):0} bytes allocated"));
return 0;
