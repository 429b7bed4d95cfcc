/*
 * Times raylib alone on a repeatable scene and reports the mean cost of a frame. Options are read
 * first, then the window opens, because loading the shader needs its graphics context. The cubes
 * are generated once into three parallel arrays that the frame loop only reads. The loop draws
 * sky, ground, cubes and label in that order, and the result is printed before the window closes,
 * since its size is queried for the JSON line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// Bare raylib drawing what a race frame holds, without the game: a gradient sky, then N cubes
// along a street under a linear fog, straight into a 540 × 960 window, uncapped.
// Usage: bare-cubes [--cubes N] [--frames N] [--warmup N]
// Prints one JSON line: the frames after the warm-up, timed from the end of one frame's
// EndDrawing (the swap) to the next, so each frame's drawing and showing is counted once.
int cubes = 400;
int frames = 1200;
int warmup = 120;
long start = Stopwatch.GetTimestamp();
// Arguments are taken in pairs, so a last option without a value is ignored, and an unknown option
// is skipped along with its value, which must still parse as an integer.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--cubes":
            cubes = v;
            break;
        case "--frames":
            frames = v;
            break;
        case "--warmup":
            warmup = v;
            break;
    }
}

const string vs = """
    #version 330
    in vec3 vertexPosition;
    in vec2 vertexTexCoord;
    in vec4 vertexColor;
    uniform mat4 mvp;
    out vec2 fragTexCoord;
    out vec4 fragColor;
    out float fragDepth;
    void main()
    {
        fragTexCoord = vertexTexCoord;
        fragColor = vertexColor;
        gl_Position = mvp * vec4(vertexPosition, 1.0);
        fragDepth = gl_Position.w;
    }
    """;
// Fog follows the clip-space w, the depth along the view axis: up to 30 units f is 1 and the cube
// keeps its colour, at 75 it is 0.5, and from 120 on only the fog colour is left.
const string fs = """
    #version 330
    in vec2 fragTexCoord;
    in vec4 fragColor;
    in float fragDepth;
    uniform sampler2D texture0;
    uniform vec4 colDiffuse;
    out vec4 finalColor;
    void main()
    {
        vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        float f = clamp((120.0 - fragDepth) / 90.0, 0.0, 1.0);
        finalColor = vec4(mix(vec3(0.86, 0.94, 1.0), c.rgb, f), c.a);
    }
    """;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare cubes");
Raylib.SetTargetFPS(0);
Shader fog = Raylib.LoadShaderFromMemory(vs, fs);
// The fixed seed and the fixed number of draws per cube make runs comparable: a run with 100 cubes
// gets the first 100 of a run with 400.
var rng = new Random(7);
var pos = new Vector3[cubes];
var size = new Vector3[cubes];
var col = new Color[cubes];
for (int i = 0; i < cubes; i++)
{
    pos[i] = new Vector3((float)(rng.NextDouble() * 16 - 8), (float)(rng.NextDouble() * 2), (float)(rng.NextDouble() * 150));
    size[i] = new Vector3(0.4f + (float)rng.NextDouble() * 2f, 0.4f + (float)rng.NextDouble() * 2f, 0.4f + (float)rng.NextDouble() * 2f);
    col[i] = new Color(rng.Next(40, 255), rng.Next(40, 255), rng.Next(40, 255), 255);
}
double startupMs = 0;
long timed0 = 0;
int timed = 0;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    if (f == 0)
    {
        startupMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    // The camera moves 0.05 units a frame and jumps back to its start every 600 frames, so it
    // stays within the street.
    float z = f * 0.05f % 30f;
    var camera = new Camera3D(new Vector3(0, 6, z - 8), new Vector3(0, 1, z + 12), Vector3.UnitY, 60f, CameraProjection.Perspective);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(219, 240, 255, 255));
    Raylib.DrawRectangleGradientV(0, 0, 540, 300, new Color(92, 168, 255, 255), new Color(219, 240, 255, 255));
    Raylib.BeginMode3D(camera);
    Raylib.BeginShaderMode(fog);
    Raylib.DrawPlane(new Vector3(0, 0, 75), new Vector2(12, 160), new Color(90, 90, 100, 255));
    for (int i = 0; i < cubes; i++)
    {
        Raylib.DrawCube(pos[i], size[i].X, size[i].Y, size[i].Z, col[i]);
    }
    Raylib.EndShaderMode();
    Raylib.EndMode3D();
    Raylib.DrawText("bare cubes", 20, 20, 30, Color.White);
    Raylib.EndDrawing();
    // The clock starts once the last warm-up frame has been shown; with the defaults, frames 121
    // to 1200 give 1080 timed frames.
    if (f + 1 == warmup)
    {
        timed0 = Stopwatch.GetTimestamp();
    }
    else if (f + 1 > warmup)
    {
        timed++;
    }
}
double ms = timed == 0 ? 0 : Stopwatch.GetElapsedTime(timed0).TotalMilliseconds / timed;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{{\"cubes\":{cubes},\"width\":{Raylib.GetScreenWidth()},\"height\":{Raylib.GetScreenHeight()},\"startupMs\":{startupMs:F1},\"timedFrames\":{timed},\"msPerFrame\":{ms:F4}}}"));
Raylib.UnloadShader(fog);
Raylib.CloseWindow();
