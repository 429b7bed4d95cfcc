using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Turns the scene into this frame's draw commands: world shapes, characters and particles first,
/// then world-space labels and canvases (far to near), then the screen canvases by sort order.
/// Pure C#, no graphics calls, and no garbage once the lists have grown to the scene's size.
/// </summary>
public sealed class SceneWalker
{
    private readonly DrawList list = new();
    private readonly CharacterRig rig = new();
    private WorldItem[] worldItems = new WorldItem[32];
    private bool[] labelHidden = new bool[32];
    private RectF[] labelRects = new RectF[32];
    private int worldCount;
    private Canvas[] screenCanvases = new Canvas[16];
    private int screenCount;
    private Component? focusRing;
    private FlatNode[] nodes = new FlatNode[256];
    private int nodeCount;
    private FlatItem[] items = new FlatItem[256];
    private int itemCount;
    private Engine? builtFor;
    private int builtVersion;
    private int builtLoads;
    private int frame;

    public DrawList Commands => list;

    /// <summary>When set, settled scenery is left to its chunk meshes instead of becoming commands.</summary>
    public StaticScenery? Scenery { get; set; }

    /// <summary>Nothing past this depth is drawn: the fog's end when there is fog, else the far plane.</summary>
    public float CullDistance { get; private set; }

    public ViewProjection View { get; private set; }

    /// <summary>Game time of the frame being drawn (particles, blinking caret).</summary>
    public double Time { get; private set; }

    /// <summary>Builds the commands for a viewport of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public DrawList Build(Engine engine, float width, float height)
    {
        list.Clear();
        Array.Clear(worldItems, 0, worldCount);
        Array.Clear(screenCanvases, 0, screenCount);
        worldCount = 0;
        screenCount = 0;
        Time = engine.Time;
        focusRing = engine.Ui.FocusRing;
        View = new ViewProjection(Shaken(engine), width, height);
        CullDistance = engine.Render.Fog ? engine.Render.FogEnd : 1000f;

        Scenery?.BeginFrame(engine.SceneLoads);
        if (engine.StructureVersion != builtVersion || engine.SceneLoads != builtLoads || !ReferenceEquals(engine, builtFor))
        {
            Flatten(engine);
        }
        PlaceNodes();
        EmitItems();
        Scenery?.EndFrame();

        SortWorldItems();
        Declutter();
        for (int i = 0; i < worldCount; i++)
        {
            if (!labelHidden[i])
            {
                EmitWorldItem(in worldItems[i]);
            }
        }

        SortScreenCanvases();
        var screenMap = new UiMap(0f, height, width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
        for (int i = 0; i < screenCount; i++)
        {
            EmitRectTree(screenCanvases[i].GameObject, in screenMap, skipOwnRect: false);
        }
        return list;
    }

    /// <summary>The cameras' final pose moved by the screen shake, along its own right and up axes.</summary>
    public static CameraPose Shaken(Engine engine)
    {
        CameraPose pose = engine.Cameras.Pose;
        Vector2 shake = engine.Render.Kick.ShakeOffset(engine.Time);
        if (shake == Vector2.Zero)
        {
            return pose;
        }
        Vector3 moved = pose.Position + MathX.Right(pose.Rotation) * shake.X + MathX.Up(pose.Rotation) * shake.Y;
        return pose with { Position = moved };
    }

    /// <summary>A canvas rectangle (reference pixels, y up) in viewport pixels (y down).</summary>
    public static RectF ToScreen(UiRect r, in UiMap map) =>
        new(map.OriginX + r.X * map.ScaleX, map.OriginY - (r.Y + r.H) * map.ScaleY, r.W * map.ScaleX, r.H * map.ScaleY);

    public static Matrix4x4 LocalMatrix(SceneNode n) =>
        Matrix4x4.CreateScale(n.LocalScale) * Matrix4x4.CreateFromQuaternion(n.LocalRotation) * Matrix4x4.CreateTranslation(n.LocalPosition);

    /// <summary>Times the flat list of what draws was built again (the scene's structure changed).</summary>
    public int Rebuilds { get; private set; }

    // The tree as last flattened: the active nodes in visiting order, each with its parent's
    // place in the list and its world matrix, and the components that draw in the order the
    // tree walk met them. Rebuilt when the engine's structure version moves; a node's matrix is
    // worked out again only when it or a node above it moved.
    private void Flatten(Engine engine)
    {
        Array.Clear(nodes, 0, nodeCount);
        Array.Clear(items, 0, itemCount);
        nodeCount = 0;
        itemCount = 0;
        IReadOnlyList<SceneObject> roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            FlattenFrom(roots[i], -1);
        }
        builtFor = engine;
        builtVersion = engine.StructureVersion;
        builtLoads = engine.SceneLoads;
        Rebuilds++;
    }

    private void FlattenFrom(SceneObject o, int parent)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        if (nodeCount == nodes.Length)
        {
            Array.Resize(ref nodes, nodes.Length * 2);
        }
        int me = nodeCount++;
        // A moves count that never matches makes the first frame work the matrix out.
        nodes[me] = new FlatNode { Node = o.Node, Parent = parent, Moves = o.Node.Moves - 1 };
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case MeshShape or CharacterModel or ParticleBurst or WorldLabel:
                    AddItem(c, me);
                    break;
                case Canvas:
                    AddItem(c, me);
                    // The canvas's rectangles are drawn with the canvas, not as world objects.
                    return;
            }
        }
        IReadOnlyList<SceneNode> kids = o.Node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            FlattenFrom(kids[i].Object, me);
        }
    }

    private void AddItem(Component c, int node)
    {
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[itemCount++] = new FlatItem { Component = c, Node = node };
    }

    private void PlaceNodes()
    {
        frame++;
        for (int i = 0; i < nodeCount; i++)
        {
            ref FlatNode n = ref nodes[i];
            bool parentMoved = n.Parent >= 0 && nodes[n.Parent].MovedIn == frame;
            int moves = n.Node.Moves;
            if (moves == n.Moves && !parentMoved)
            {
                continue;
            }
            n.Moves = moves;
            n.MovedIn = frame;
            Matrix4x4 local = LocalMatrix(n.Node);
            n.World = n.Parent >= 0 ? local * nodes[n.Parent].World : local;
        }
    }

    private void EmitItems()
    {
        for (int i = 0; i < itemCount; i++)
        {
            ref FlatItem item = ref items[i];
            ref readonly Matrix4x4 world = ref nodes[item.Node].World;
            switch (item.Component)
            {
                case MeshShape m:
                    if (!StillSettled(m, ref item, nodes[item.Node].MovedIn == frame))
                    {
                        EmitShape(m, in world, ref item.Settled);
                        item.Shape = new ShapeLook(m);
                    }
                    break;
                case CharacterModel cm:
                    rig.Emit(list, cm, world, castShadow: cm.CastsShadow);
                    break;
                case ParticleBurst p:
                    EmitParticles(p, in world);
                    break;
                case WorldLabel w:
                    AddWorldItem(w, world.Translation, 1f);
                    break;
                case Canvas canvas:
                    if (canvas.WorldSpace)
                    {
                        Vector3 s = canvas.GameObject.Node.LossyScale;
                        AddWorldItem(canvas, world.Translation, MathF.Abs(s.X + s.Y) * 0.5f);
                    }
                    else
                    {
                        AddScreenCanvas(canvas);
                    }
                    break;
            }
        }
    }

    private struct FlatNode
    {
        public SceneNode Node;
        public int Parent;
        public int Moves;
        public int MovedIn;
        public Matrix4x4 World;
    }

    private struct FlatItem
    {
        public Component Component;
        public int Node;
        public StaticScenery.Entry? Settled;
        public ShapeLook Shape;
    }

    // What a shape's draw command is made of besides its node's place.
    private readonly record struct ShapeLook(ShapeKind Kind, Vector3 Size, Vector3 Offset, Rgba Color, Material? Material, Rgba MaterialColor, Texture? Texture, bool Unlit)
    {
        public ShapeLook(MeshShape m)
            : this(m.Kind, m.Size, m.Offset, m.Color, m.Material, m.Material?.Color ?? default, m.Material?.MainTexture, m.Unlit)
        {
        }
    }

    // A shape in a chunk whose node has not moved and whose look is as it was stays in its
    // chunk without its command being made again, unless the camera came near enough to fade it.
    private bool StillSettled(MeshShape m, ref FlatItem item, bool moved)
    {
        StaticScenery.Entry? e = item.Settled;
        if (moved || Scenery is null || e is null || e.Dropped || e.Chunk is null || item.Shape != new ShapeLook(m))
        {
            return false;
        }
        if (e.Radius < NearFadeMaxRadius && NearFade(Vector3.Distance(e.Look.World.Translation, View.Position) - e.Radius) < 1f)
        {
            return false;
        }
        Scenery.Keep(e);
        return true;
    }

    /// <summary>The largest a world label is drawn, in pixels of the 540 × 960 picture (a bigger picture scales it).</summary>
    public const float MaxWorldLabelPixels = 64f;

    private void EmitShape(MeshShape m, in Matrix4x4 world, ref StaticScenery.Entry? settled)
    {
        Rgba color = m.Color;
        Texture? texture = null;
        if (m.Material is not null)
        {
            Rgba mc = m.Material.Color;
            color = new Rgba(color.R * mc.R, color.G * mc.G, color.B * mc.B, color.A * mc.A);
            texture = m.Material.MainTexture;
        }
        if (color.A <= 0.003f)
        {
            return;
        }
        Matrix4x4 placed = Matrix4x4.CreateTranslation(m.Offset) * world;
        // Most of a track lies behind the camera or off the picture's sides: those shapes cost
        // vertices and are never seen. Every shape fits in its transformed half-size box.
        Vector3 h = m.Size * 0.5f;
        float radius = MathF.Abs(h.X) * new Vector3(placed.M11, placed.M12, placed.M13).Length()
            + MathF.Abs(h.Y) * new Vector3(placed.M21, placed.M22, placed.M23).Length()
            + MathF.Abs(h.Z) * new Vector3(placed.M31, placed.M32, placed.M33).Length();
        float gap = Vector3.Distance(placed.Translation, View.Position) - radius;
        if (Scenery is not null)
        {
            var look = new DrawCommand { Kind = ToDrawKind(m.Kind), World = placed, Size = m.Size, Color = color, Texture = texture, Unlit = m.Unlit };
            bool fading = radius < NearFadeMaxRadius && NearFade(gap) < 1f;
            if (Scenery.Observe(m, ref settled, in look, radius, fading || color.A < 0.995f))
            {
                return;
            }
        }
        if (!View.SphereVisible(placed.Translation, radius, CullDistance))
        {
            return;
        }
        if (radius < NearFadeMaxRadius)
        {
            // Something small flying at the camera would cross the near plane as a huge flat
            // shape: it fades out before it gets there.
            float near = NearFade(gap);
            if (near <= 0f)
            {
                return;
            }
            color = color.WithAlpha(color.A * near);
        }
        ref DrawCommand c = ref list.Add(ToDrawKind(m.Kind));
        c.World = placed;
        c.Size = m.Size;
        c.Color = color;
        c.Texture = texture;
        c.Unlit = m.Unlit;
    }

    /// <summary>Shapes up to this radius fade as they come near the camera; bigger ones are scenery.</summary>
    public const float NearFadeMaxRadius = 2.5f;

    /// <summary>Opacity of a small thing whose nearest surface is <paramref name="gap"/> from the camera: 0 within 0.3, 1 from 1.8.</summary>
    public static float NearFade(float gap) => MathX.Clamp01((gap - 0.3f) / 1.5f);

    private static DrawKind ToDrawKind(ShapeKind k) => k switch
    {
        ShapeKind.Sphere => DrawKind.Sphere,
        ShapeKind.Capsule => DrawKind.Capsule,
        ShapeKind.Cylinder => DrawKind.Cylinder,
        ShapeKind.Cone => DrawKind.Cone,
        ShapeKind.Plane => DrawKind.Plane,
        _ => DrawKind.Box,
    };

    private void EmitParticles(ParticleBurst p, in Matrix4x4 world)
    {
        float life = p.Lifetime > 0.01f ? p.Lifetime : 0.01f;
        float age = (float)(Time - p.StartTime);
        if (age < 0f || (!p.Loop && age > life) || p.Count <= 0)
        {
            return;
        }
        Vector3 origin = world.Translation;
        DrawKind kind = p.Kind == ShapeKind.Sphere ? DrawKind.Sphere : DrawKind.Box;
        int count = Math.Min(p.Count, 512);
        for (int i = 0; i < count; i++)
        {
            uint h = Hash((uint)p.Seed, (uint)i);
            float r0 = Unit(h);
            float r1 = Unit(h = Hash(h, 1));
            float r2 = Unit(h = Hash(h, 2));
            float r3 = Unit(h = Hash(h, 3));
            float t = age;
            if (p.Loop)
            {
                // A looping burst emits continuously: each particle runs its own staggered life.
                t = (age + r3 * life) % life;
            }
            float f = t / life;
            float heading = r0 * MathF.Tau;
            float elevation = (20f + r1 * 65f) * MathX.Deg2Rad;
            float speed = p.Speed * (0.45f + 0.55f * r2);
            var v = new Vector3(MathF.Cos(elevation) * MathF.Cos(heading), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(heading)) * speed;
            Vector3 pos = origin + v * t + new Vector3(0f, -0.5f * p.Gravity * t * t, 0f);
            float fade = f > 0.7f ? 1f - (f - 0.7f) / 0.3f : 1f;
            Rgba a = p.Color;
            Rgba b = p.Color2;
            float mix = r1;
            var color = new Rgba(a.R + (b.R - a.R) * mix, a.G + (b.G - a.G) * mix, a.B + (b.B - a.B) * mix, (a.A + (b.A - a.A) * mix) * fade);
            if (p.Banknotes)
            {
                // Paper has drag: the note drifts down at its own pace and sways as it falls.
                pos = origin + v * (0.6f * t) + new Vector3(MathF.Sin(t * (2.5f + 2f * r2) + r0 * 6f) * 0.35f, -0.5f * p.Gravity * 0.45f * t * t, 0f);
            }
            color = color.WithAlpha(color.A * NearFade(Vector3.Distance(pos, View.Position) - p.Size));
            if (color.A <= 0.01f)
            {
                continue;
            }
            if (p.Banknotes)
            {
                EmitBanknote(pos, t, r0, r2, p.Size, color);
                continue;
            }
            float size = p.Size * (1f - 0.6f * f) * (0.7f + 0.6f * r3);
            ref DrawCommand c = ref list.Add(kind);
            c.World = Matrix4x4.CreateFromYawPitchRoll(t * (3f + 6f * r0), t * (2f + 5f * r2), 0f) * Matrix4x4.CreateTranslation(pos);
            c.Size = new Vector3(size);
            c.Color = color;
            c.Unlit = true;
        }
    }

    // A note twice as long as wide, a paler panel in its middle, tumbling like a leaf.
    private void EmitBanknote(Vector3 pos, float t, float r0, float r2, float size, Rgba color)
    {
        float rock = MathF.Sin(t * (4f + 3f * r2) + r0 * 9f) * 0.9f;
        Matrix4x4 world = Matrix4x4.CreateFromYawPitchRoll(r0 * MathF.Tau + t * 1.5f, 0.5f + rock, rock * 0.6f) * Matrix4x4.CreateTranslation(pos);
        ref DrawCommand note = ref list.Add(DrawKind.Box);
        note.World = world;
        note.Size = new Vector3(size * 2f, size * 0.06f, size);
        note.Color = color;
        note.Unlit = true;
        ref DrawCommand seal = ref list.Add(DrawKind.Box);
        seal.World = Matrix4x4.CreateTranslation(0f, size * 0.035f, 0f) * world;
        seal.Size = new Vector3(size * 1.1f, size * 0.02f, size * 0.62f);
        seal.Color = new Rgba(0.86f, 0.95f, 0.82f, color.A);
        seal.Unlit = true;
    }

    private void AddWorldItem(Component c, Vector3 position, float scale)
    {
        if (!View.TryProject(position, out Vector2 screen, out float depth))
        {
            return;
        }
        if (worldCount == worldItems.Length)
        {
            Array.Resize(ref worldItems, worldItems.Length * 2);
            Array.Resize(ref labelHidden, worldItems.Length);
            Array.Resize(ref labelRects, worldItems.Length);
        }
        worldItems[worldCount++] = new WorldItem(c, screen, depth, View.PixelsPerUnitAt(depth) * scale);
    }

    private void AddScreenCanvas(Canvas canvas)
    {
        if (screenCount == screenCanvases.Length)
        {
            Array.Resize(ref screenCanvases, screenCanvases.Length * 2);
        }
        screenCanvases[screenCount++] = canvas;
    }

    // Far to near, so nearer labels cover farther ones; insertion sort keeps equal depths in order.
    private void SortWorldItems()
    {
        for (int i = 1; i < worldCount; i++)
        {
            WorldItem x = worldItems[i];
            int j = i - 1;
            while (j >= 0 && worldItems[j].Depth < x.Depth)
            {
                worldItems[j + 1] = worldItems[j];
                j--;
            }
            worldItems[j + 1] = x;
        }
    }

    /// <summary>World labels fade out as they shrink between these pixel heights: far tags would only clutter the picture.</summary>
    public const float LabelFadeFrom = 14f;
    public const float LabelGoneAt = 8f;

    /// <summary>
    /// Nearest first, a label whose box would overlap a nearer label's is left out, so a row of
    /// shops shows its nearest tags whole instead of a column of half-covered ones.
    /// </summary>
    private void Declutter()
    {
        int kept = 0;
        for (int i = worldCount - 1; i >= 0; i--)
        {
            labelHidden[i] = false;
            ref readonly WorldItem item = ref worldItems[i];
            if (item.Component is not WorldLabel label || label.Text.Length == 0)
            {
                continue;
            }
            RectF box = LabelBox(label, in item);
            for (int k = 0; k < kept; k++)
            {
                if (Overlaps(in box, in labelRects[k]))
                {
                    labelHidden[i] = true;
                    break;
                }
            }
            if (!labelHidden[i])
            {
                labelRects[kept++] = box;
            }
        }
    }

    /// <summary>The box a label's text and plate take on screen, from the font's average advance.</summary>
    public static RectF LabelBox(WorldLabel label, in WorldItem item)
    {
        float px = MathF.Min(label.Size * item.PixelsPerUnit, MaxWorldLabelPixels);
        float w = px * (0.62f * label.Text.Length + 0.5f);
        float h = px * 1.15f;
        return new RectF(item.Screen.X - w * 0.5f, item.Screen.Y - h * 0.5f, w, h);
    }

    private static bool Overlaps(in RectF a, in RectF b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>1 from <see cref="LabelFadeFrom"/> pixels up, 0 at <see cref="LabelGoneAt"/> and below.</summary>
    public static float LabelFade(float pixels) => MathX.Clamp01((pixels - LabelGoneAt) / (LabelFadeFrom - LabelGoneAt));

    private void SortScreenCanvases()
    {
        for (int i = 1; i < screenCount; i++)
        {
            Canvas x = screenCanvases[i];
            int j = i - 1;
            while (j >= 0 && screenCanvases[j].SortOrder > x.SortOrder)
            {
                screenCanvases[j + 1] = screenCanvases[j];
                j--;
            }
            screenCanvases[j + 1] = x;
        }
    }

    private void EmitWorldItem(in WorldItem item)
    {
        if (item.Component is WorldLabel label)
        {
            if (label.Text.Length == 0)
            {
                return;
            }
            float px = label.Size * item.PixelsPerUnit;
            if (px < 2f)
            {
                return;
            }
            float fade = LabelFade(px);
            if (fade <= 0.01f)
            {
                return;
            }
            // A label the camera is about to pass would fill the screen; keep it to a headline's size.
            px = MathF.Min(px, MaxWorldLabelPixels * View.Height / RaylibRenderer.TargetHeight);
            ref DrawCommand c = ref list.Add(DrawKind.Text);
            c.Rect = new RectF(item.Screen.X, item.Screen.Y - px * 0.5f, 0f, px);
            c.Text = label.Text;
            c.FontSize = px;
            c.Align = TextAlign.Center;
            c.Color = label.Color.WithAlpha(label.Color.A * fade);
            c.Outline = label.Background.A <= 0f;
            c.Color2 = c.Outline ? new Rgba(0.08f, 0.06f, 0.12f, 0.85f * label.Color.A * fade) : label.Background.WithAlpha(label.Background.A * fade);
            return;
        }
        var canvas = (Canvas)item.Component;
        float ppu = canvas.PixelsPerUnit > 0f ? canvas.PixelsPerUnit : 100f;
        float s = item.PixelsPerUnit / ppu;
        if (s <= 0.0005f)
        {
            return;
        }
        Vector2 size = canvas.WorldSize;
        var map = new UiMap(item.Screen.X - size.X * 0.5f * s, item.Screen.Y + size.Y * 0.5f * s, s, s);
        // A world canvas's own rectangle is its WorldSize, already placed by the map.
        EmitRectTree(canvas.GameObject, in map, skipOwnRect: true);
    }

    private void EmitRectTree(SceneObject o, in UiMap map, bool skipOwnRect)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        RectNode? rect = o.GetComponent<RectNode>();
        if (rect is not null && !skipOwnRect)
        {
            EmitRectContent(o, rect, in map);
        }
        IReadOnlyList<SceneNode> kids = o.Node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            EmitRectTree(kids[i].Object, in map, skipOwnRect: false);
        }
    }

    private void EmitRectContent(SceneObject o, RectNode rectNode, in UiMap map)
    {
        UiRect scaled = rectNode.GetScaledRect();
        if (scaled.W == 0f && scaled.H == 0f)
        {
            return;
        }
        RectF r = ToScreen(scaled, in map);
        UiRect plain = rectNode.GetRect();
        float zoom = plain.H != 0f ? scaled.H / plain.H : plain.W != 0f ? scaled.W / plain.W : 1f;
        zoom = MathF.Abs(zoom);

        Button? button = o.GetComponent<Button>();
        bool dimmed = button is not null && !button.Interactable;

        IReadOnlyList<Component> comps = o.Components;
        Label? label = null;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case Image img:
                    EmitImage(img, r, dimmed);
                    break;
                case Toggle t:
                    {
                        ref DrawCommand d = ref list.Add(DrawKind.Toggle);
                        d.Rect = r;
                        d.Value = t.IsOn ? 1f : 0f;
                        d.Color = t.IsOn ? new Rgba(0.3f, 0.82f, 0.42f) : new Rgba(0.62f, 0.64f, 0.7f);
                        break;
                    }
                case Slider s:
                    {
                        ref DrawCommand d = ref list.Add(DrawKind.Bar);
                        d.Rect = r;
                        d.Value = MathX.Clamp01(s.Normalized);
                        d.Color = new Rgba(1f, 0.76f, 0.18f);
                        d.Color2 = new Rgba(0.1f, 0.12f, 0.2f, 0.55f);
                        break;
                    }
                case TextInput ti:
                    EmitTextInput(ti, r);
                    break;
                case Label l:
                    label = l;
                    break;
            }
        }
        if (label is not null && label.Text.Length > 0 && label.Color.A > 0.003f)
        {
            ref DrawCommand d = ref list.Add(DrawKind.Text);
            d.Rect = r;
            d.Text = label.Text;
            d.FontSize = label.FontSize * map.ScaleY * zoom;
            d.Align = label.Align;
            d.Color = dimmed ? label.Color.WithAlpha(label.Color.A * 0.6f) : label.Color;
            d.Outline = label.Outline;
            if (label.Outline)
            {
                d.Color2 = new Rgba(0.08f, 0.06f, 0.12f, 0.85f * label.Color.A);
            }
        }
        if (focusRing is not null && focusRing.GameObject == o)
        {
            ref DrawCommand d = ref list.Add(DrawKind.FocusRing);
            d.Rect = r;
            // Follow the control's own corners: a switch is a pill.
            d.Value = focusRing is Toggle ? 1f : MathX.Clamp01(o.GetComponent<Image>()?.CornerRadius ?? 0.45f);
            d.Color = new Rgba(1f, 0.78f, 0.16f);
            d.Color2 = new Rgba(0.1f, 0.08f, 0.16f, 0.95f);
        }
    }

    private void EmitImage(Image img, RectF r, bool dimmed)
    {
        Rgba color = img.Color;
        if (img.Sprite is not null)
        {
            Rgba t = img.Sprite.Tint;
            color = new Rgba(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
        }
        if (dimmed)
        {
            color = color.Scaled(0.7f).WithAlpha(color.A * 0.8f);
        }
        if (color.A <= 0.003f || img.Fill <= 0f)
        {
            return;
        }
        if (img.Sprite is null)
        {
            ref DrawCommand p = ref list.Add(DrawKind.Panel);
            p.Rect = r;
            p.Color = color;
            p.Value = MathX.Clamp01(img.CornerRadius);
            p.Fill = MathX.Clamp01(img.Fill);
            return;
        }
        ref DrawCommand s = ref list.Add(DrawKind.Sprite);
        s.Rect = r;
        s.Color = color;
        s.Sprite = img.Sprite.Kind;
        s.Variant = img.Sprite.Index;
        s.Value = MathX.Clamp01(img.CornerRadius);
        s.Fill = MathX.Clamp01(img.Fill);
    }

    private void EmitTextInput(TextInput ti, RectF r)
    {
        ref DrawCommand f = ref list.Add(DrawKind.Field);
        f.Rect = r;
        f.Value = ti.Focused ? 1f : 0f;
        f.Color = Rgba.White;
        f.Color2 = ti.Focused ? new Rgba(1f, 0.6f, 0.1f) : new Rgba(0.55f, 0.58f, 0.66f);

        bool empty = ti.Text.Length == 0;
        float px = r.H * 0.5f;
        var inner = new RectF(r.X + r.H * 0.3f, r.Y, MathF.Max(0f, r.W - r.H * 0.6f), r.H);
        if (!empty || ti.Placeholder.Length > 0)
        {
            ref DrawCommand t = ref list.Add(DrawKind.Text);
            t.Rect = inner;
            t.Text = empty ? ti.Placeholder : ti.Text;
            t.FontSize = px;
            t.Align = TextAlign.Left;
            t.Color = empty ? new Rgba(0.6f, 0.62f, 0.68f) : new Rgba(0.12f, 0.12f, 0.18f);
        }
        // The caret blinks twice a second while the field has the focus.
        if (ti.Focused && (Time * 2.0) % 2.0 < 1.0)
        {
            ref DrawCommand c = ref list.Add(DrawKind.Caret);
            c.Rect = inner;
            c.Text = ti.Text;
            c.FontSize = px;
            c.Color = new Rgba(0.12f, 0.12f, 0.18f);
        }
    }

    private static uint Hash(uint a, uint b)
    {
        uint h = a * 0x9E3779B1u ^ (b + 0x7F4A7C15u) * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    private static float Unit(uint h) => (h & 0xFFFFFF) / 16777216f;

    public readonly record struct WorldItem(Component Component, Vector2 Screen, float Depth, float PixelsPerUnit);
}

/// <summary>How canvas reference pixels (y up) land in the viewport (y down): the viewport point of reference (0, 0) and the scale.</summary>
public readonly record struct UiMap(float OriginX, float OriginY, float ScaleX, float ScaleY);
