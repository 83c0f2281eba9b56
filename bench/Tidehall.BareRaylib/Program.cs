/*
 * Runs as one straight script: options are parsed, the window and its GL resources are created, a
 * loop draws until the frame count is reached or the window is closed, and then figures go to
 * standard output. The first frame's end starts `clock`; after 0.75 s of it the loop stores
 * baselines for time, processor time and allocations, and the report divides the growth since then
 * by `measured`. `Tint` sets the colour that the next `DrawMesh` uses, so the order of those calls
 * decides what is painted how.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick for the game window: a bare Raylib-cs program drawing a scene of the same kind
// (a ground, 35 lit box-cars (the full large track the comparison is made on) of six boxes each (body, cabin, wheels), lit as the game lights its world driving an oval, a few lines of text) with the same options and the
// same report format as the game's TIDEHALL_REPORT=1, so bench/window-vs-raylib.sh can set them side by side.
// usage: Tidehall.BareRaylib [--size WxH] [--frames N] [--fps N] [--msaa]
var sinceStart = Stopwatch.StartNew();
const int Cars = 35;
int width = 1280, height = 720, frames = 600, fps = 60;
bool msaa = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--size":
            // `++i` steps onto the option's value, so the loop goes on with the next option:
            // "1920x1080" splits into 1920 and 1080.
            var p = args[++i].Split('x');
            width = int.Parse(p[0], CultureInfo.InvariantCulture);
            height = int.Parse(p[1], CultureInfo.InvariantCulture);
            break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--fps": fps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--msaa": msaa = true; break;
        case "--no-msaa": msaa = false; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 64;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
// The flags take effect when the window is created, so they have to be set before `InitWindow`;
// shaders and meshes in turn need the GL context that it makes.
Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "bare raylib");
Raylib.SetTargetFPS(fps);

const string vs = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    uniform mat4 mvp;
    uniform mat4 matNormal;
    uniform mat4 matModel;
    out vec3 fragNormal;
    out vec3 fragWorld;
    void main()
    {
        fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
        fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
// The eye position (0, 90, 110) is written into the shader and has to match the position given to
// `Camera3D` below. Fog begins 260 units from the eye and is full at 900 (260 + 640), squared so
// that it sets in slowly.
const string fs = """
    #version 330
    in vec3 fragNormal;
    uniform vec4 colDiffuse;
    uniform vec3 lightDir;
    in vec3 fragWorld;
    out vec4 finalColor;
    void main()
    {
        vec3 n = normalize(fragNormal);
        float sun = max(dot(n, lightDir), 0.0);
        vec3 ambient = mix(vec3(0.3), vec3(0.55), n.y * 0.5 + 0.5);
        vec3 toEye = vec3(0.0, 90.0, 110.0) - fragWorld;
        float dist = length(toEye);
        float rim = pow(1.0 - clamp(dot(n, toEye / dist), 0.0, 1.0), 3.0) * 0.12;
        vec3 lit = colDiffuse.rgb * (ambient + 0.5 * sun) + vec3(rim);
        float fog = clamp((dist - 260.0) / 640.0, 0.0, 1.0);
        finalColor = vec4(mix(lit, vec3(0.73, 0.87, 0.96), fog * fog), colDiffuse.a);
    }
    """;
var shader = Raylib.LoadShaderFromMemory(vs, fs);
// The shader uses `dot(n, lightDir)` as a cosine, which holds only for a unit vector.
Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(-0.35f, 1f, -0.55f)), ShaderUniformDataType.Vec3);
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
var body = Raylib.GenMeshCube(4f, 1.4f, 2f);
var ground = Raylib.GenMeshPlane(400f, 400f, 1, 1);
var camera = new Camera3D(new Vector3(0, 90, 110), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
var colors = new Color[] { Color.Red, Color.Blue, Color.Orange, Color.Purple, Color.Lime, Color.Gold, Color.SkyBlue, Color.Maroon };

var clock = new Stopwatch();
int frame = 0, measured = -1;
double measuredFrom = 0;
long cpuFrom = 0, bytesFrom = 0, threadFrom = 0;
while (!Raylib.WindowShouldClose() && frame < frames)
{
    float t = (float)Raylib.GetTime();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(186, 222, 246, 255));
    Raylib.BeginMode3D(camera);
    Tint(material, new Color(110, 170, 80, 255));
    Raylib.DrawMesh(ground, material, Matrix4x4.Identity);
    for (int i = 0; i < Cars; i++)
    {
        // Cars sit 2π/35, about 0.18 radians, apart, and at 0.3 radians a second a lap takes about
        // 21 s.
        float a = t * 0.3f + i * MathF.Tau / Cars;
        var at = new Vector3(MathF.Cos(a) * 70f, 0.7f, MathF.Sin(a) * 40f);
        var world = Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(at);
        Tint(material, colors[i % colors.Length]);
        // System.Numerics keeps the translation in the last row, Raylib reads it from the last
        // column, hence the transpose. Products therefore read left to right: the part's own scale
        // and offset first, then the car's `world`.
        Raylib.DrawMesh(body, material, Matrix4x4.Transpose(world));
        Raylib.DrawMesh(body, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(0.5f, 0.8f, 0.8f) * Matrix4x4.CreateTranslation(0, 1.1f, 0) * world));
        Tint(material, new Color(40, 42, 50, 255));
        for (int w = 0; w < 4; w++)
        {
            // `w` 0 and 1 lie at x -1.3, 2 and 3 at +1.3; even ones at z -1, odd at +1.
            var wheel = Matrix4x4.CreateScale(0.22f, 0.5f, 0.25f) * Matrix4x4.CreateTranslation(w < 2 ? -1.3f : 1.3f, -0.5f, w % 2 == 0 ? -1f : 1f);
            Raylib.DrawMesh(body, material, Matrix4x4.Transpose(wheel * world));
        }
    }
    Raylib.EndMode3D();
    Raylib.DrawRectangleRounded(new Rectangle(16, 16, 200, 60), 0.4f, 12, new Color(30, 40, 50, 200));
    Raylib.DrawText("1355", 90, 30, 36, Color.White);
    Raylib.DrawText("35 / 35", width / 2 - 60, 30, 36, Color.White);
    Raylib.DrawFPS(width - 100, height - 30);
    Raylib.EndDrawing();
    if (frame == 0)
    {
        double fromProcess;
        using (var self = Process.GetCurrentProcess()) fromProcess = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first frame after {sinceStart.Elapsed.TotalMilliseconds:F0} ms ({fromProcess:F0} ms from process start; msaa {(msaa ? "on" : "off")}; renderer bare raylib)"));
        clock.Start();
    }
    frame++;
    // `measured` is -1 during the warm-up. The frame that ends the warm-up takes the baselines and
    // sets 0, and counting starts with the next frame, so the count covers the same span as the
    // differences.
    if (measured < 0 && clock.Elapsed.TotalSeconds >= 0.75)
    {
        measured = 0;
        measuredFrom = clock.Elapsed.TotalSeconds;
        using (var self = Process.GetCurrentProcess()) cpuFrom = self.TotalProcessorTime.Ticks;
        bytesFrom = GC.GetAllocatedBytesForCurrentThread();
        threadFrom = ThreadCpuNanoseconds();
    }
    else if (measured >= 0) measured++;
}
// A run that ended before a frame was counted skips these lines, which divide by `measured`.
if (measured > 0)
{
    double seconds = clock.Elapsed.TotalSeconds - measuredFrom;
    long cpu;
    using (var self = Process.GetCurrentProcess()) cpu = self.TotalProcessorTime.Ticks - cpuFrom;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{measured / seconds:F1} frames a second over {measured} frames ({seconds:F1} s after a 0.75 s warm-up)"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"cpu {TimeSpan.FromTicks(cpu).TotalMilliseconds / measured:F2} ms a frame (all threads), {(double)(GC.GetAllocatedBytesForCurrentThread() - bytesFrom) / measured:F1} bytes allocated a frame"));
    // Nanoseconds become milliseconds; `threadMs / 10 / seconds` is the percentage: 250 ms over 5
    // s is 5%.
    double threadMs = (ThreadCpuNanoseconds() - threadFrom) / 1e6;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"frame loop thread {threadMs / measured:F2} ms of processor a frame ({threadMs / 10 / seconds:F0}% busy)"));
}
long peak = -1;
// The kernel reports the peak resident size in kB, so dividing by 1024 below gives MiB.
foreach (var line in File.ReadLines("/proc/self/status"))
    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak memory {peak / 1024.0:F1} MiB"));
// Meshes and shader live in the GL context, so they are released before the window closes.
Raylib.UnloadMesh(body);
Raylib.UnloadMesh(ground);
Raylib.UnloadShader(shader);
Raylib.CloseWindow();
return 0;

// `Maps` is a pointer, so the by-value copy of the material still changes the caller's colour.
static unsafe void Tint(Material m, Color c) => m.Maps[(int)MaterialMapIndex.Diffuse].Color = c;

// The calling thread's processor time (clock_gettime with CLOCK_THREAD_CPUTIME_ID).
static long ThreadCpuNanoseconds()
{
    // Filled as seconds, then nanoseconds: 2 and 5 give 2,000,000,005.
    Span<long> t = stackalloc long[2];
    unsafe
    {
        fixed (long* p = t) return ClockGetTime(3, p) == 0 ? t[0] * 1_000_000_000 + t[1] : -1;
    }
}

[System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
static extern unsafe int ClockGetTime(int clock, long* time);
