/*
 * Draws small scenes through a complete DesktopHost and judges the saved screenshots pixel by
 * pixel. A test hands a frame count and a scene builder to Shot, which runs the host to its end,
 * checks that it went well and returns the picture with the draw calls per frame. The frame count
 * decides what is tested: too few frames leave shapes drawn loose, more than
 * StaticScenery.SettleFrames let still ones move into chunk meshes. Builders and assertions share
 * colours, places and camera poses, so a change to one has to be carried to the other.
 */
using System.Numerics;
using System.Text.Json;
using Spree.Desktop;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>Settled scenery drawn from its chunk meshes looks as it did shape by shape.</summary>
[Collection(RaylibCollection.Name)]
public sealed class SceneryPictureTests : IDisposable
{
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-scenery-").FullName;

    public SceneryPictureTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Boxes only: their corners do not depend on the detail a chunk is baked with.
    private static void Build(Engine e)
    {
        e.Render.Fog = true;
        e.Render.FogColor = new Rgba(0.85f, 0.93f, 1f);
        e.Render.FogStart = 20f;
        e.Render.FogEnd = 70f;
        e.Cameras.Pose = new CameraPose(new Vector3(0.5f, 3f, -6f), MathX.Euler(12f, 4f, 0f), 55f);
        Box(e, new Vector3(0f, -0.15f, 30f), new Vector3(14f, 0.3f, 80f), 0f, new Texture("checks", new Rgba(0.95f, 0.85f, 0.7f), new Rgba(0.7f, 0.6f, 0.5f), 2));
        Box(e, new Vector3(-4f, 1f, 8f), new Vector3(2f, 2f, 2f), 20f, new Texture("stripes", Rgba.White, new Rgba(0.9f, 0.2f, 0.2f), 1));
        Box(e, new Vector3(3.5f, 1.5f, 12f), new Vector3(2.5f, 3f, 2f), -35f, new Texture("dots", new Rgba(0.3f, 0.5f, 0.9f), Rgba.White, 3));
        Box(e, new Vector3(-2f, 0.6f, 20f), new Vector3(1.2f, 1.2f, 3f), 0f, new Texture("plain", new Rgba(0.4f, 0.8f, 0.4f), Rgba.White));
        Box(e, new Vector3(1f, 0.5f, 30f), new Vector3(3f, 1f, 1f), 50f, null);
        // Above the eye: its underside shows.
        Box(e, new Vector3(0f, 5.5f, 16f), new Vector3(6f, 0.6f, 3f), 10f, null);
    }

    private static void Box(Engine e, Vector3 at, Vector3 size, float yaw, Texture? pattern)
    {
        SceneObject o = e.CreateObject("Box");
        o.Node.Position = at;
        o.Node.Rotation = MathX.Euler(0f, yaw, 0f);
        var material = new Material("m", Rgba.White) { MainTexture = pattern };
        o.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = size, Material = pattern is null ? null : material, Color = pattern is null ? new Rgba(0.95f, 0.6f, 0.3f) : Rgba.White, CastsShadow = false });
    }

    private (PngPixels Picture, double DrawCalls) Shot(int frames, Action<Engine>? build = null)
    {
        build ??= Build;
        string shot = Path.Combine(dir, $"f{frames}.png");
        var options = new DesktopOptions
        {
            Frames = frames,
            // Uncapped: the pictures count frames, not time.
            Fps = 0,
            Seed = 1,
            ScreenshotFile = shot,
            PrefsFile = Path.Combine(dir, "prefs.json"),
            DataDirectory = Path.Combine(dir, "data"),
            AnalyticsFile = Path.Combine(dir, "a.jsonl"),
            Report = true,
        };
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var host = new DesktopHost(options, stdout, stderr, name => name == "DISPLAY" ? display.Display : Environment.GetEnvironmentVariable(name),
            new HostedGame { Install = (engine, _) => engine.SceneBuilder = build });
        int code = host.Run();
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.DoesNotContain("did not", stderr.ToString());
        using JsonDocument report = JsonDocument.Parse(stdout.ToString().Trim());
        // Standard output has to hold the JSON report and nothing else, or Parse throws. The
        // number is read here, before the document is disposed on return.
        return (PngPixels.Load(shot), report.RootElement.GetProperty("drawCallsPerFrame").GetDouble());
    }

    [WindowFact]
    public void SettledBoxesWithTheirPatternsAndUndersidesLookAsTheyDidBeforeTheySettled()
    {
        // Half of SettleFrames is too short for a box to settle and four times that number is well
        // past it, so the two runs show one unmoving scene by the two ways of drawing.
        display.UseInThisProcess();
        (PngPixels loose, double looseCalls) = Shot(StaticScenery.SettleFrames / 2);
        (PngPixels baked, double bakedCalls) = Shot(StaticScenery.SettleFrames * 4);

        // Guards the comparison: if nothing were baked, both pictures would be drawn the same way
        // and agree without proving anything.
        Assert.True(bakedCalls < looseCalls, $"the boxes were never baked ({looseCalls} and {bakedCalls} draws a frame)");
        Assert.True(loose.DistinctColours() > 50, "the boxes and their patterns are in the picture");
        int differ = 0;
        for (int i = 0; i < loose.Rgba.Length; i++)
        {
            if (loose.Rgba[i] != baked.Rgba[i])
            {
                differ++;
            }
        }
        Assert.True(differ == 0, $"{differ} channels differ between the loose and the baked boxes");
    }

    // Three unlit patterned slabs seen from straight above without fog, each in colours of its own.
    private static readonly (Rgba A, Rgba B, int Pattern)[] Patterns =
    [
        (new Rgba(1f, 0f, 0f), new Rgba(0f, 0f, 1f), 1),
        (new Rgba(0f, 1f, 0f), new Rgba(1f, 1f, 0f), 2),
        (new Rgba(1f, 0f, 1f), new Rgba(0f, 1f, 1f), 3),
    ];

    private static void BuildPatterns(Engine e)
    {
        // Fog, light or a tint would shift the colours, and ColourAt accepts only pixels within 6
        // of 255 of those in Patterns; hence no fog, unlit shapes, and white for both shape and
        // material.
        e.Render.Fog = false;
        e.Cameras.Pose = new CameraPose(new Vector3(0f, 12f, 0f), MathX.Euler(89.9f, 0f, 0f), 55f);
        for (int i = 0; i < Patterns.Length; i++)
        {
            (Rgba a, Rgba b, int pattern) = Patterns[i];
            SceneObject o = e.CreateObject("Slab");
            o.Node.Position = new Vector3(0f, 0f, (i - 1) * 4f);
            var material = new Material("m", Rgba.White) { MainTexture = new Texture("p", a, b, pattern) };
            o.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(6f, 0.2f, 3.6f), Material = material, Color = Rgba.White, Unlit = true, CastsShadow = false });
        }
    }

    [WindowFact]
    public void EachPatternShowsItsSecondColourInItsShareAndItsShape()
    {
        display.UseInThisProcess();
        (PngPixels shot, _) = Shot(StaticScenery.SettleFrames * 2, BuildPatterns);

        // Per pattern: pixels of each colour, and changes between the two along rows and along
        // columns (an edge may have a pixel of their mix between them).
        var counts = new int[Patterns.Length, 2];
        // Which way the stripes run is not assumed: the test sets the larger of the two counts
        // against the smaller, and 600 changes one way allow at most 29 the other (29 × 20 = 580).
        var rowChanges = new int[Patterns.Length];
        var columnChanges = new int[Patterns.Length];
        // The loops go down one column after another, so a single last pixel serves the current
        // column, while each row needs its own, kept across columns.
        var lastInRow = new (int Colour, int At)[shot.Height];
        // The default value 0 would mean colour A of the first pattern, so the rows start at -1
        // for nothing seen yet.
        Array.Fill(lastInRow, (-1, 0));
        for (int x = 0; x < shot.Width; x++)
        {
            (int Colour, int At) lastInColumn = (-1, 0);
            for (int y = 0; y < shot.Height; y++)
            {
                int colour = ColourAt(shot, x, y);
                // A skipped pixel leaves the last colours as they are, which lets IsChange see
                // across it: A at 10, a mixed pixel at 11 and B at 12 still count as one change.
                if (colour < 0)
                {
                    continue;
                }
                // Colour 5, for example, is 5 / 2 = pattern index 2 and 5 % 2 = 1, its colour B.
                counts[colour / 2, colour % 2]++;
                if (IsChange(lastInColumn, colour, y))
                {
                    columnChanges[colour / 2]++;
                }
                if (IsChange(lastInRow[y], colour, x))
                {
                    rowChanges[colour / 2]++;
                }
                lastInColumn = (colour, y);
                lastInRow[y] = (colour, x);
            }
        }

        double[] shareOfB = new double[Patterns.Length];
        for (int i = 0; i < Patterns.Length; i++)
        {
            int seen = counts[i, 0] + counts[i, 1];
            Assert.True(seen > 20_000, $"pattern {Patterns[i].Pattern}: only {seen} pixels of its colours");
            shareOfB[i] = counts[i, 1] / (double)seen;
        }
        string figures = $"shares of B {string.Join(", ", shareOfB.Select(v => v.ToString("F3")))}; changes along rows {string.Join(", ", rowChanges)}, along columns {string.Join(", ", columnChanges)}";
        // Stripes and checks are half and half, two discs of radius 1/8 cover 2π/64 of a tile.
        Assert.InRange(shareOfB[0], 0.42, 0.58);
        Assert.InRange(shareOfB[1], 0.42, 0.58);
        Assert.True(shareOfB[2] is > 0.07 and < 0.13, figures);
        // Stripes change one way only (but where a band begins at the slab's edge), checks both ways.
        Assert.True(Math.Max(rowChanges[0], columnChanges[0]) > 400 && Math.Min(rowChanges[0], columnChanges[0]) * 20 < Math.Max(rowChanges[0], columnChanges[0]), figures);
        Assert.True(Math.Min(rowChanges[1], columnChanges[1]) > 400, figures);
    }

    /// <summary>
    /// Counts only a switch between the two colours of one pattern, at most 2 pixels apart, so
    /// passing from slab to slab is no change. The check for a negative colour has to stay: integer
    /// division gives -1 / 2 = 0, which would otherwise pass for the first pattern.
    /// </summary>
    private static bool IsChange((int Colour, int At) last, int colour, int at) =>
        last.Colour >= 0 && last.Colour / 2 == colour / 2 && last.Colour != colour && at - last.At <= 2;

    // Which pattern colour a pixel is (pattern * 2 + 0 for A, + 1 for B), or -1 for neither.
    private static int ColourAt(PngPixels shot, int x, int y)
    {
        (byte r, byte g, byte b, _) = shot.At(x, y);
        // The six colours differ from one another by a full 255 in at least one channel, so with a
        // tolerance under 6 a pixel can match no more than one, and the order of search does not
        // matter.
        for (int i = 0; i < Patterns.Length; i++)
        {
            for (int k = 0; k < 2; k++)
            {
                Rgba c = k == 0 ? Patterns[i].A : Patterns[i].B;
                if (Math.Abs(r - c.R * 255) < 6 && Math.Abs(g - c.G * 255) < 6 && Math.Abs(b - c.B * 255) < 6)
                {
                    return i * 2 + k;
                }
            }
        }
        return -1;
    }

    // A wall of unlit cubes that keep turning, so none ever settles into a chunk: 1,200 of them
    // are 28,800 corners, more than the frame's mesh of loose shapes starts with room for.
    private const int WallColumns = 20;
    private const int WallRows = 60;
    private static readonly Vector3 WallEye = new(0f, 0f, -30f);

    /// <summary>
    /// Red follows the column, green the row and blue a scrambled index: cube 25 is column 5 of row
    /// 1, giving (85, 43, 165). Rows differ by only 3 in green, inside the test's tolerance, but
    /// blue then jumps by 140 or 60, so a vertical neighbour cannot pass for the right cube. Green
    /// reaches 59 × 3 + 40 = 217; a row index of 72 would give 256 and no longer fit a byte.
    /// </summary>
    private static Rgba WallColour(int i) => Rgba.FromBytes((byte)(40 + i % WallColumns * 9), (byte)(40 + i / WallColumns * 3), (byte)(i * 37 % 200 + 40));

    /// <summary>
    /// Centres the wall on the origin: columns run from (0 - 9.5) × 0.5 = -4.75 to 4.75 and rows
    /// from (0 - 29.5) × 0.35 = -10.325 to 10.325.
    /// </summary>
    private static Vector3 WallPlace(int i) => new((i % WallColumns - (WallColumns - 1) / 2f) * 0.5f, (i / WallColumns - (WallRows - 1) / 2f) * 0.35f, 0f);

    private static void BuildWall(Engine e)
    {
        e.Render.Fog = false;
        e.Cameras.Pose = new CameraPose(WallEye, Quaternion.Identity, 40f);
        for (int i = 0; i < WallColumns * WallRows; i++)
        {
            SceneObject o = e.CreateObject("Cube");
            o.Node.Position = WallPlace(i);
            o.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.25f, 0.25f, 0.25f), Color = WallColour(i), Unlit = true, CastsShadow = false });
            o.AddComponent(new Spin());
        }
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// The turn is about z, the axis the camera looks along, so each cube stays centred on its
        /// WallPlace and covers the pixel the test reads, while its changing rotation keeps it from
        /// settling.
        /// </summary>
        protected override void Update() => Node.Rotation = MathX.Euler(0f, 0f, (float)Engine.Time * 30f);
    }

    [WindowFact]
    public void ShapesThatNeverSettleAreDrawnInTheirColoursAtTheirPlacesHoweverManyThereAre()
    {
        display.UseInThisProcess();
        (PngPixels shot, _) = Shot(StaticScenery.SettleFrames * 2, BuildWall);

        var view = new ViewProjection(new CameraPose(WallEye, Quaternion.Identity, 40f), shot.Width, shot.Height);
        int right = 0;
        string? first = null;
        for (int i = 0; i < WallColumns * WallRows; i++)
        {
            // Projects the cube's centre with the pose the scene was built with; the cast below
            // cuts the point down to the pixel that contains it.
            Assert.True(view.TryProject(WallPlace(i), out Vector2 at, out _));
            (byte r, byte g, byte b, _) = shot.At((int)at.X, (int)at.Y);
            Rgba want = WallColour(i);
            if (Math.Abs(r - want.R * 255) < 4 && Math.Abs(g - want.G * 255) < 4 && Math.Abs(b - want.B * 255) < 4)
            {
                right++;
            }
            else
            {
                first ??= $"cube {i} at {at}: {r}, {g}, {b}";
            }
        }
        Assert.True(right == WallColumns * WallRows, $"{right} of {WallColumns * WallRows} cubes in their colours; first wrong: {first}");
    }

    // A panel and a circle (the coin) beside an outlined line of text: the shapes share the
    // text's atlas, read at its white corner.
    private static void BuildScreen(Engine e)
    {
        // y counts upwards from the centre of the canvas and halves into picture pixels: -540 puts
        // the panel 270 below the middle row 480, at 750, and its height of 200 makes that 700 to
        // 800.
        SceneObject canvas = e.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        SceneObject panel = e.CreateObject("Panel", canvas.Node);
        // Reference pixels (1080 × 1920, the picture's size twice), from the centre: picture pixels 170..370 × 700..800.
        panel.AddComponent(new RectNode { AnchoredPosition = new Vector2(0, -540), SizeDelta = new Vector2(400, 200) });
        panel.AddComponent(new Image { Color = new Rgba(0.2f, 0.7f, 0.3f) });
        SceneObject line = e.CreateObject("Line", canvas.Node);
        // Picture pixels 20..520 × 230..330.
        line.AddComponent(new RectNode { AnchoredPosition = new Vector2(0, 400), SizeDelta = new Vector2(1000, 200) });
        line.AddComponent(new Label { Text = "MWMW", FontSize = 160f, Color = new Rgba(1f, 0.85f, 0.1f), Outline = true });
    }

    [WindowFact]
    public void ThePanelsAndTheOutlinedTextShowTheirOwnColours()
    {
        display.UseInThisProcess();
        (PngPixels shot, _) = Shot(3, BuildScreen);

        // The panel's inside is exactly its colour: white from the atlas times the panel's.
        for (int y = 710; y < 790; y += 8)
        {
            for (int x = 190; x < 350; x += 8)
            {
                (byte r, byte g, byte b, byte a) = shot.At(x, y);
                // 0.2, 0.7 and 0.3 of 255 are 51, 178.5 and 76.5; the tolerance of 1 leaves room
                // for rounding either way.
                Assert.True(Math.Abs(r - 51) <= 1 && Math.Abs(g - 179) <= 1 && Math.Abs(b - 77) <= 1 && a == 255, $"panel at ({x}, {y}): {r}, {g}, {b}, {a}");
            }
        }
        // The line shows its fill and, round it, its dark outline; neither spills far past it.
        int fill = 0, outline = 0, strays = 0;
        (int X0, int Y0, int X1, int Y1) fills = (int.MaxValue, int.MaxValue, -1, -1), dark = fills;
        for (int y = 200; y < 360; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                (byte r, byte g, byte b, _) = shot.At(x, y);
                // The searched rows 200 to 359 reach beyond the line's rectangle, and this area
                // lies inside it by 10 pixels above and below and 20 at the sides, so text that is
                // too large or misplaced shows up as strays.
                bool inLine = y >= 240 && y < 320 && x >= 40 && x < 500;
                if (r > 240 && g > 200 && b < 60)
                {
                    fill++;
                    strays += inLine ? 0 : 1;
                    fills = (Math.Min(fills.X0, x), Math.Min(fills.Y0, y), Math.Max(fills.X1, x), Math.Max(fills.Y1, y));
                }
                else if (r < 60 && g < 60 && b < 70)
                {
                    outline++;
                    strays += inLine ? 0 : 1;
                    // Compared with the fill's box at the end: an outline shifted to one side,
                    // like a shadow, would leave another side short of the 3 pixels required.
                    dark = (Math.Min(dark.X0, x), Math.Min(dark.Y0, y), Math.Max(dark.X1, x), Math.Max(dark.Y1, y));
                }
            }
        }
        Assert.True(fill > 3000, $"{fill} pixels of the text's fill");
        Assert.True(outline > 1000, $"{outline} pixels of its outline");
        Assert.True(strays == 0, $"{strays} text pixels outside the line");
        // The outline is round the letters on every side, not beside them.
        Assert.True(dark.X0 < fills.X0 - 2 && dark.Y0 < fills.Y0 - 2 && dark.X1 > fills.X1 + 2 && dark.Y1 > fills.Y1 + 2, $"fill {fills}, outline {dark}");
    }
}
