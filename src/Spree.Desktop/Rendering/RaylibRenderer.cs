using System.Numerics;
using Raylib_cs;
using Spree.Desktop.Services;
using Spree.Platform;
using Image = Raylib_cs.Image;
using RlMaterial = Raylib_cs.Material;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Executes the draw list with raylib: the world's solid things through a linear fog shader (which
/// also works out the roads' patterns), the
/// sky behind them (shaded only where none of them is), the see-through things without depth
/// writes, then labels and canvases, all into a
/// portrait render texture that is letterboxed into the window. The texture has the letterbox's
/// own size in window pixels (never less than 540 × 960), so a big window gets a sharp picture
/// rather than a stretched small one.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    public const int TargetWidth = 540;
    public const int TargetHeight = 960;

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static readonly Rgba DefaultSkyTop = new(0.36f, 0.66f, 1f);
    private static readonly Rgba DefaultSkyHorizon = new(0.86f, 0.94f, 1f);

    // The sky's colours are its corners' own: nothing to sample, no fog.
    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// The sky's depth in the 2D projection's units: just in front of the far plane's 1.0, so it lies
    /// behind everything the camera can see (a thing at the clip distance is nearer than this) and is
    /// drawn only where nothing else was.
    /// </summary>
    private const float SkyDepth = -0.999999f;

    private readonly ShapeMesher mesher = new();
    private readonly TextPainter text = new();

    /// <summary>The game's font, for the host's own screens.</summary>
    public TextPainter Text => text;
    private readonly UiPainter ui;
    private readonly Action<Texture?> lookSetter;
    // The settled scenery's chunks as meshes.
    private readonly SceneryMeshes sceneryMeshes;
    private readonly Func<Texture?, FogShader?> lookFor;
    private readonly LooseShapes loose = new();
    // The characters that show through what covers them, drawn after the rest that stands, and
    // after them in the same mesh their shapes again in their ghosts' colours (from `ghostsFrom` on):
    // the commands that have ghosts, by their place in the list.
    private readonly LooseShapes shown = new();
    private int[] ghostCommands = new int[64];
    private int ghostCount;
    private int ghostsFrom;
    private RlMaterial chunkMaterial;
    private Shader plainShader;
    private RenderTexture2D target;
    private int targetWidth;
    private int targetHeight;
    // The world's programs: plain surfaces, and each pattern's (compiled at the start, not in a
    // race's first frame of a road that has the pattern).
    private FogShader? plainLook;
    private readonly FogShader?[] patternLooks = new FogShader?[4];
    private Shader sky;
    private bool skyValid;
    private bool loaded;

    public RaylibRenderer()
    {
        ui = new UiPainter(text);
        lookSetter = SetLook;
        lookFor = LookFor;
        sceneryMeshes = new SceneryMeshes(mesher);
    }

    public bool FogShaderValid => plainLook?.Valid == true;

    public bool FontValid => text.FontValid;

    /// <summary>The settled scenery the scene walker gathers and this renderer draws as chunk meshes.</summary>
    public StaticScenery Scenery { get; } = new();

    public Letterbox CurrentLetterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), TargetWidth, TargetHeight);

    /// <summary>The picture's size for a letterbox: its size in window pixels, but never below 540 × 960.</summary>
    public static (int Width, int Height) PictureSize(Letterbox box)
    {
        float k = MathF.Max(1f, box.Scale);
        return ((int)MathF.Round(TargetWidth * k), (int)MathF.Round(TargetHeight * k));
    }

    /// <summary>Makes the render texture fit the window as it is now; returns its size, for the scene walk.</summary>
    public (int Width, int Height) FitPicture()
    {
        (int w, int h) = PictureSize(CurrentLetterbox);
        if (w != targetWidth || h != targetHeight)
        {
            if (targetWidth > 0)
            {
                Raylib.UnloadRenderTexture(target);
            }
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            targetWidth = w;
            targetHeight = h;
        }
        return (w, h);
    }

    /// <summary>Loads the render texture, the fog shader and the font; needs an open window.</summary>
    public void Load(ResourceStore resources, ILog log, string? fontCacheFolder = null)
    {
        // The default near plane (0.01) wastes depth precision on a track seen from metres away.
        Rlgl.SetClipPlanes(0.1, 1000.0);
        FitPicture();
        plainLook = new FogShader(pattern: null);
        if (!plainLook.Valid)
        {
            log.Warn("render: the fog shader did not compile; drawing without fog or patterns");
        }
        for (int p = 0; p < patternLooks.Length; p++)
        {
            patternLooks[p] = new FogShader(p);
            if (plainLook.Valid && !patternLooks[p]!.Valid)
            {
                log.Warn($"render: the shader of pattern {p} did not compile; those surfaces are drawn plain");
            }
        }
        sky = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
        skyValid = Raylib.IsShaderValid(sky);
        chunkMaterial = Raylib.LoadMaterialDefault();
        plainShader = chunkMaterial.Shader;
        text.Load(resources, log, fontCacheFolder);
        loaded = true;
    }

    /// <summary>
    /// Draws the frame (the draw list was made for the picture's size, see <see cref="FitPicture"/>).
    /// When the window shows the picture pixel for pixel it is drawn straight into the window's
    /// letterbox; a window smaller than the picture gets it through the render texture, scaled down.
    /// </summary>
    public void Render(Engine engine, DrawList commands, in ViewProjection view)
    {
        lastEngine = engine;
        lastCommands = commands;
        lastView = view;
        undrawn = false;
        if (DirectArea() is { } area)
        {
            if (!frameBegun)
            {
                Raylib.BeginDrawing();
                frameBegun = true;
            }
            if (!FillsWindow(area))
            {
                Raylib.ClearBackground(BarColor);
            }
            DrawDirect(engine, commands, in view, area);
            return;
        }
        Raylib.BeginTextureMode(target);
        DrawPicture(engine, commands, in view, targetWidth, targetHeight);
        Raylib.EndTextureMode();
    }

    private static readonly Color BarColor = new(18, 20, 28, 255);
    private Engine? lastEngine;
    private DrawList? lastCommands;
    private ViewProjection lastView;
    private bool frameBegun;
    // The last frame was remembered without being drawn (the window shows an earlier picture).
    private bool undrawn;

    /// <summary>A frame the window does not draw (its picture is shown already, or soon): a screenshot still shows it.</summary>
    public void Remember(Engine engine, DrawList commands, in ViewProjection view)
    {
        lastEngine = engine;
        lastCommands = commands;
        lastView = view;
        undrawn = true;
    }

    // The picture's place in the window when it is shown pixel for pixel, else null.
    private (int X, int Y, int W, int H)? DirectArea()
    {
        Letterbox box = CurrentLetterbox;
        (int w, int h) = PictureSize(box);
        if (box.Scale < 1f || w != targetWidth || h != targetHeight)
        {
            return null;
        }
        RectF d = box.Destination;
        return ((int)MathF.Round(d.X), (int)MathF.Round(d.Y), w, h);
    }

    // With no bars round the picture the sky's clear is the only one the window needs.
    private static bool FillsWindow((int X, int Y, int W, int H) a) =>
        a.X == 0 && a.Y == 0 && a.W == Raylib.GetScreenWidth() && a.H == Raylib.GetScreenHeight();

    // The window's letterbox as the whole target: a viewport, its own 2D projection and a scissor.
    private void DrawDirect(Engine engine, DrawList commands, in ViewProjection view, (int X, int Y, int W, int H) a)
    {
        int sw = Raylib.GetScreenWidth();
        int sh = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(a.X, a.Y, a.W, a.H);
        Rlgl.Viewport(a.X, sh - a.Y - a.H, a.W, a.H);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, a.W, a.H, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        DrawPicture(engine, commands, in view, a.W, a.H);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Rlgl.Viewport(0, 0, sw, sh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, sw, sh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // What BeginMode3D does, with the picture's own aspect rather than the window's.
    private static void Begin3D(Camera3D camera, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = Rlgl.GetCullDistanceNear();
        double far = Rlgl.GetCullDistanceFar();
        double top = near * Math.Tan(camera.FovY * 0.5 * Math.PI / 180.0);
        double right = top * width / height;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
        Rlgl.EnableDepthTest();
    }

    private void DrawPicture(Engine engine, DrawList commands, in ViewProjection view, int width, int height)
    {
        RenderSettings settings = engine.Render;
        // Plain alpha blending would also blend the picture's own alpha below one wherever
        // something see-through is drawn, leaving holes in a screenshot: alpha adds up instead.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // The sky, the scenery and the solid shapes are opaque: blending them would only read back
        // the pixels they cover, so they are drawn with blending off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.ClearBackground(ShapeMesher.ToColor(SkyColors(settings).Horizon.WithAlpha(1f)));

        // The view already carries the screen shake on top of the cameras' pose.
        CameraPose pose = engine.Cameras.Pose;
        Vector3 forward = view.Forward;
        var camera = new Camera3D(
            Mirror.Point(view.Position),
            Mirror.Point(view.Position + forward),
            Mirror.Point(view.Up),
            pose.FieldOfView is > 1f and < 179f ? pose.FieldOfView : 60f,
            CameraProjection.Perspective);

        Begin3D(camera, width, height);
        // Without its programs the world is drawn with raylib's own shader: no fog, no patterns.
        FogShader? worldFog = plainLook is { Valid: true } ? plainLook : null;
        if (worldFog is not null)
        {
            worldFog.Set(settings);
            foreach (FogShader? look in patternLooks)
            {
                if (look is { Valid: true })
                {
                    look.Set(settings);
                }
            }
        }
        mesher.BeginFrame(lookSetter);
        float far = settings.Fog ? settings.FogEnd : 1000f;
        sceneryMeshes.Draw(Scenery, in view, far, lookFor, plainShader);
        ReadOnlySpan<DrawCommand> list = commands.AsSpan();
        bool anySeeThrough = false;
        bool anyGround = false;
        bool anyShown = false;
        bool ghostsDrawable = DepthFunction.Available;
        loose.Clear(in view);
        shown.Clear(in view);
        ghostCount = 0;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly DrawCommand c = ref list[i];
            if (!c.IsWorld)
            {
                continue;
            }
            if (c.Kind == DrawKind.Shadow || c.Color.A < 0.995f)
            {
                anySeeThrough = true;
                continue;
            }
            if (c.Kind == DrawKind.Plane)
            {
                anyGround = true;
                continue;
            }
            if (c.ShowsThrough && ghostsDrawable && c.Texture is null && shown.TryAdd(mesher, in c, in view))
            {
                anyShown = true;
                if (HasGhost(in c))
                {
                    if (ghostCount == ghostCommands.Length)
                    {
                        Array.Resize(ref ghostCommands, ghostCount * 2);
                    }
                    ghostCommands[ghostCount++] = i;
                }
                continue;
            }
            if (c.Texture is null && loose.TryAdd(mesher, in c, in view))
            {
                continue;
            }
            mesher.Draw(in c, in view);
        }
        Rlgl.DrawRenderBatchActive();
        loose.Draw(LookFor(null)?.Shader ?? plainShader);
        if (anyShown)
        {
            ghostsFrom = shown.IndexCount;
            for (int g = 0; g < ghostCount; g++)
            {
                DrawCommand ghost = list[ghostCommands[g]];
                ghost.Color = Ghost(ghost.Color);
                shown.TryAdd(mesher, in ghost, in view, GhostCoarseness);
            }
            DrawShownThrough();
        }
        if (anyGround)
        {
            // The ground after what stands on it: where the road, the shops and the runners already
            // cover it, its pixels fail the depth test and are never shaded.
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly DrawCommand c = ref list[i];
                if (c.IsWorld && c.Kind == DrawKind.Plane && c.Color.A >= 0.995f)
                {
                    mesher.Draw(in c, in view);
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (worldFog is not null)
        {
            Raylib.EndShaderMode();
        }
        // The sky after the solid things, behind them all: it is shaded only where none of them is.
        DrawSky(settings, in view, width, height);
        mesher.ForgetLook();
        Rlgl.EnableColorBlend();
        if (anySeeThrough)
        {
            // See-through things after the solid ones, and without hiding each other.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly DrawCommand c = ref list[i];
                if (c.IsWorld && (c.Kind == DrawKind.Shadow || c.Color.A < 0.995f))
                {
                    mesher.Draw(in c, in view);
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        if (worldFog is not null)
        {
            Raylib.EndShaderMode();
        }
        Raylib.EndMode3D();

        float flash = settings.Kick.FlashAlpha(engine.Time);
        if (flash > 0.003f)
        {
            Raylib.DrawRectangle(0, 0, width, height, ShapeMesher.ToColor(settings.Kick.FlashColor.WithAlpha(flash)));
        }

        for (int i = 0; i < list.Length; i++)
        {
            ref readonly DrawCommand c = ref list[i];
            if (!c.IsWorld)
            {
                ui.Draw(in c);
            }
        }

        Raylib.EndBlendMode();
    }

    /// <summary>Shows the render texture in the window, scaled to fit and centred.</summary>
    public void Present()
    {
        if (frameBegun)
        {
            frameBegun = false;
            Raylib.EndDrawing();
            return;
        }
        Letterbox box = CurrentLetterbox;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        RectF d = box.Destination;
        (int w, int h) = PictureSize(box);
        var dest = w == targetWidth && h == targetHeight && box.Scale >= 1f
            // Pixel for pixel: whole-pixel placement keeps it sharp.
            ? new Rectangle(MathF.Round(d.X), MathF.Round(d.Y), w, h)
            : new Rectangle(d.X, d.Y, d.W, d.H);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Saves the last frame's picture (drawn or remembered) as a PNG: 540 × 960, or the letterbox's size when the window is bigger.</summary>
    public bool SaveScreenshot(string path, ILog log) => ScreenshotFile.Save(path, ExportPicture, log);

    private bool ExportPicture(string path)
    {
        Image image;
        if (DirectArea() is { } area && lastEngine is not null && lastCommands is not null)
        {
            // The last frame again into the back buffer (the shown one is gone after the swap), read back from the letterbox.
            Raylib.ClearBackground(BarColor);
            DrawDirect(lastEngine, lastCommands, in lastView, area);
            image = Raylib.LoadImageFromScreen();
            Raylib.ImageCrop(ref image, new Rectangle(area.X, area.Y, area.W, area.H));
        }
        else
        {
            if (undrawn && lastEngine is not null && lastCommands is not null)
            {
                Raylib.BeginTextureMode(target);
                DrawPicture(lastEngine, lastCommands, in lastView, targetWidth, targetHeight);
                Raylib.EndTextureMode();
                undrawn = false;
            }
            image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }
        sceneryMeshes.Dispose();
        // The default material's shader and texture are raylib's own: only its map array is ours.
        Raylib.MemFree(chunkMaterial.Maps);
        text.Dispose();
        plainLook?.Unload();
        for (int i = 0; i < patternLooks.Length; i++)
        {
            patternLooks[i]?.Unload();
            patternLooks[i] = null;
        }
        if (skyValid)
        {
            Raylib.UnloadShader(sky);
        }
        loose.Dispose();
        shown.Dispose();
        Raylib.UnloadRenderTexture(target);
        targetWidth = 0;
        targetHeight = 0;
        loaded = false;
    }

    /// <summary>
    /// The box-shaped things a frame of <paramref name="commands"/> draws: the shapes drawn one by
    /// one (not the shadows' discs) and the members of the scenery chunks in view. The yardstick's
    /// cubes are counted the same way.
    /// </summary>
    public static int ShapesInView(DrawList commands, StaticScenery? scenery, in ViewProjection view, RenderSettings settings)
    {
        int n = 0;
        foreach (ref readonly DrawCommand c in commands.AsSpan())
        {
            if (c.Kind < DrawKind.Shadow)
            {
                n++;
            }
        }
        if (scenery is null)
        {
            return n;
        }
        float far = settings.Fog ? settings.FogEnd : 1000f;
        foreach (StaticScenery.Chunk chunk in scenery.Chunks)
        {
            if (chunk.Dirty)
            {
                // Headless, no mesh is built, and so no bounds are fitted with it.
                chunk.FitBounds();
            }
            if (SceneryMeshes.ChunkInView(chunk, in view, far))
            {
                n += chunk.Members.Count;
            }
        }
        return n;
    }

    /// <summary>A faint ghost needs no fine curves: its shapes are made as if seen from this many times as far.</summary>
    public const float GhostCoarseness = 3f;

    /// <summary>How strongly a covered character shows through what stands in front of it.</summary>
    public const float GhostAlpha = 0.6f;

    /// <summary>A ghost's colour: the shape's own, lightened a little so it reads against what covers it.</summary>
    public static Rgba Ghost(Rgba c) =>
        new(c.R + (1f - c.R) * 0.3f, c.G + (1f - c.G) * 0.3f, c.B + (1f - c.B) * 0.3f, GhostAlpha);

    // The ghost is the figure's big parts in its colours: the limbs and the body (capsules), the hair
    // round the head and the hat. Left out are what the ghost needs no more than it costs: the feet
    // and hands, the head inside the hair, and the face, whose eyes and mouth lie behind the head and
    // would show through it. The ghost costs the frame what its triangles cost; half come from these.
    private static bool HasGhost(in DrawCommand c)
    {
        float size = MathF.Max(c.Size.X, MathF.Max(c.Size.Y, c.Size.Z));
        return c.Kind switch
        {
            DrawKind.Capsule => true,
            DrawKind.Sphere => size >= 0.44f,
            DrawKind.Cylinder or DrawKind.Cone => size >= 0.3f,
            _ => false,
        };
    }

    // The characters that show through what covers them. Everything else that stands is drawn by
    // now (the ground and the sky, which lie behind, come after): the ghosts pass the depth test
    // only where something lies in front of them, blended over it and leaving the depth as it was
    // (where a character is in plain view, or only its own parts would cover the ghost, nothing is
    // drawn); then the characters themselves, as any solid shape.
    private void DrawShownThrough()
    {
        Shader shader = LookFor(null)?.Shader ?? plainShader;
        if (!shown.Send())
        {
            return;
        }
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DepthFunction.Behind();
        shown.DrawPart(shader, ghostsFrom, shown.IndexCount - ghostsFrom);
        DepthFunction.Normal();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        shown.DrawPart(shader, 0, ghostsFrom);
    }

    private static (Rgba Top, Rgba Horizon) SkyColors(RenderSettings settings) =>
        settings.Skybox is { } box ? (box.SkyTop, box.SkyHorizon) : (DefaultSkyTop, DefaultSkyHorizon);

    // Two bands of the picture's width, from the top to the horizon and from the horizon down (where
    // no ground is drawn the sky darkens a little towards the viewer), in the picture's pixels at the
    // sky's depth, depth-tested against what is drawn and writing no depth.
    private void DrawSky(RenderSettings settings, in ViewProjection view, int width, int height)
    {
        (Rgba top, Rgba horizon) = SkyColors(settings);
        Color h = ShapeMesher.ToColor(horizon.WithAlpha(1f));
        int horizonY = (int)MathF.Round(MathX.Clamp(view.HorizonY(), -height, height * 2f));
        // Set rather than pushed: a pushed model-view matrix would be applied to each vertex on top of the camera's.
        Matrix4x4 projection = Rlgl.GetMatrixProjection();
        Matrix4x4 modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        if (skyValid)
        {
            Raylib.BeginShaderMode(sky);
        }
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        if (horizonY > 0)
        {
            SkyBand(0, Math.Min(horizonY, height * 2), width, ShapeMesher.ToColor(top.WithAlpha(1f)), h);
        }
        if (horizonY < height)
        {
            int y0 = Math.Max(0, horizonY);
            SkyBand(y0, height, width, h, ShapeMesher.ToColor(horizon.Scaled(0.82f).WithAlpha(1f)));
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (skyValid)
        {
            Raylib.EndShaderMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    // Corners in the order raylib's gradient rectangle takes them, so the band splits into the same two triangles.
    private static void SkyBand(int y0, int y1, int width, Color upper, Color lower)
    {
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(0, y0, SkyDepth);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
        Rlgl.Vertex3f(0, y1, SkyDepth);
        Rlgl.Vertex3f(width, y1, SkyDepth);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(width, y0, SkyDepth);
    }

    // The program for surfaces of a texture's pattern (plain ones for none); null when the world's
    // programs did not compile.
    private FogShader? LookFor(Texture? texture)
    {
        if (plainLook is not { Valid: true })
        {
            return null;
        }
        if (texture is null)
        {
            return plainLook;
        }
        FogShader? look = patternLooks[texture.Pattern is >= 1 and <= 3 ? texture.Pattern : 0];
        return look is { Valid: true } ? look : plainLook;
    }

    // The batch is about to take shapes of another look: what it holds is drawn first, with the
    // program and colours it was made for.
    private void SetLook(Texture? texture)
    {
        if (LookFor(texture) is not { } look)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(look.Shader);
        if (texture is not null)
        {
            look.SetColours(texture);
        }
    }
}
