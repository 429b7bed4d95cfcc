using System.Numerics;
using System.Runtime.CompilerServices;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Turns the scene into this frame's draw commands: world shapes, characters and particles first,
/// then world-space labels and canvases (far to near), then the screen canvases by sort order.
/// Pure C#, no graphics calls, and no garbage once the lists have grown to the scene's size. It
/// runs its parts in turn: <see cref="SceneFlattener"/> (the tree as a flat list, and the nodes'
/// matrices), <see cref="RestingCells"/> (which things may be seen), <see cref="ShapeEmitter"/>
/// (shapes, characters, particles), <see cref="WorldLabelLayout"/> (labels and banners on screen)
/// and <see cref="UiEmitter"/> (the UI's trees).
/// </summary>
public sealed class SceneWalker
{
    private readonly DrawList list = new();
    private readonly SceneFlattener flat = new();
    private readonly RestingCells cells;
    private readonly ShapeEmitter shapes;
    private readonly WorldLabelLayout labels;
    private readonly UiEmitter ui;
    private int frame;

    // Kept in a field: a method called on the property's value would copy the view each time.
    private ViewProjection view;

    public SceneWalker()
    {
        cells = new RestingCells(flat);
        shapes = new ShapeEmitter(list);
        labels = new WorldLabelLayout(list);
        ui = new UiEmitter(list);
    }

    public DrawList Commands => list;

    /// <summary>When set, settled scenery is left to its chunk meshes instead of becoming commands.</summary>
    public StaticScenery? Scenery { get; set; }

    /// <summary>Nothing past this depth is drawn: the fog's end when there is fog, else the far plane.</summary>
    public float CullDistance { get; private set; }

    public ViewProjection View => view;

    /// <summary>Game time of the frame being drawn (particles, blinking caret).</summary>
    public double Time { get; private set; }

    /// <summary>Times the flat list of what draws was built again (the scene's structure changed).</summary>
    public int Rebuilds => flat.Rebuilds;

    /// <summary>Things looked at in the last frame: those awake, and those resting in cells that may be in view.</summary>
    public int Visited { get; private set; }

    /// <summary>The boxes of the world labels drawn this frame, nearest first.</summary>
    public ReadOnlySpan<RectF> Labels => labels.Labels;

    /// <summary>Where the world canvases in the picture (the runners' head banners) are drawn this frame, nearest first.</summary>
    public ReadOnlySpan<RectF> Banners => labels.Banners;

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

    /// <summary>Builds the commands for a viewport of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public DrawList Build(Engine engine, float width, float height)
    {
        list.Clear();
        Time = engine.Time;
        view = new ViewProjection(Shaken(engine), width, height);
        CullDistance = engine.Render.Fog ? engine.Render.FogEnd : 1000f;
        frame++;
        Scenery?.BeginFrame(engine.SceneLoads);
        labels.Begin(in view, Time);
        ui.Begin(engine.Ui.FocusRing, Time);
        shapes.Begin(in view, CullDistance, Time, Scenery);
        if (!flat.IsCurrent(engine))
        {
            Rebuild(engine);
        }
        flat.PlaceNodes(frame, cells);
        cells.ChooseVisits(in view, CullDistance, engine.ShapeLooks, frame);
        EmitVisited();
        labels.Emit(ui);
        ui.EmitScreens(width, height);
        return list;
    }

    // The scene's structure changed: the list is built again, shapes that went leave their chunks, and
    // the resting things go back into their cells. A new scene's lists get their room at once.
    private void Rebuild(Engine engine)
    {
        bool newScene = !flat.Holds(engine);
        flat.Flatten(engine, frame);
        if (newScene)
        {
            int things = flat.ThingRoom;
            cells.Reset(flat.Items.Length);
            labels.Reset(things);
            // A frame's commands: about one a thing in view (a character's several, and a particle's each, are
            // made up for by what is out of view or switched off).
            list.Reserve(things);
            Scenery?.Reserve(things);
        }
        if (Scenery is not null)
        {
            flat.ForgetDropped(Scenery);
        }
        cells.PlaceAll();
    }

    private void EmitVisited()
    {
        ReadOnlySpan<ulong> visits = cells.Visits;
        FlatItem[] items = flat.Items;
        int count = 0;
        for (int w = 0; w < visits.Length; w++)
        {
            ulong bits = visits[w];
            while (bits != 0)
            {
                int k = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                EmitItem(k, ref items[k]);
                count++;
            }
        }
        Visited = count;
    }

    private void EmitItem(int k, ref FlatItem item)
    {
        ref readonly Matrix4x4 world = ref flat.World(item.Node);
        switch (item.Kind)
        {
            case FlatKind.Shape:
                EmitShape(k, ref item, in world);
                break;
            case FlatKind.Character:
                shapes.EmitCharacter(Unsafe.As<CharacterModel>(item.Component), in world);
                break;
            case FlatKind.Particles:
                shapes.EmitParticles(Unsafe.As<ParticleBurst>(item.Component), in world);
                break;
            case FlatKind.Label:
                {
                    var w = Unsafe.As<WorldLabel>(item.Component);
                    if (item.Cell >= 0 && w.Size != item.LabelSize)
                    {
                        cells.Wake(k, frame);
                    }
                    labels.Add(w, world.Translation, 1f);
                    break;
                }
            case FlatKind.Canvas:
                {
                    var canvas = Unsafe.As<Canvas>(item.Component);
                    if (canvas.WorldSpace)
                    {
                        Vector3 s = canvas.GameObject.Node.LossyScale;
                        labels.Add(canvas, world.Translation, MathF.Abs(s.X + s.Y) * 0.5f);
                    }
                    else
                    {
                        ui.AddScreenCanvas(canvas);
                    }
                    break;
                }
        }
    }

    // A shape its chunk still draws makes no command (its cell may pass it over from now); any other
    // is drawn, or joins the settled scenery.
    private void EmitShape(int k, ref FlatItem item, in Matrix4x4 world)
    {
        var m = Unsafe.As<MeshShape>(item.Component);
        if (item.Cell >= 0 && (m.Size != item.RestSize || m.Offset != item.RestOffset))
        {
            // Resized in place: its cell no longer bounds it. (A shape resized while its
            // cell is out of view is seen when the cell next is: the game sizes shapes
            // only as it builds them.)
            cells.Wake(k, frame);
        }
        if (shapes.StillSettled(m, item.Settled, flat.Nodes[item.Node].MovedIn == frame))
        {
            if (item.Cell >= 0)
            {
                cells.JoinedChunk(k, ref item, m.Material);
            }
            return;
        }
        cells.LeftChunk(k, ref item);
        shapes.EmitShape(m, in world, ref item.Settled, item.Cell >= 0, item.Center, item.Radius);
        // The look is read only while the shape is in a chunk, and it joins one only here.
        if (item.Settled is { Chunk: not null } settled)
        {
            settled.Shape = new ShapeLook(m);
        }
    }
}
