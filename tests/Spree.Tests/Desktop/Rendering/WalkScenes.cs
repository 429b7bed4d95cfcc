/*
 * Sets up a small engine with in-memory services for the rendering tests, and steps a flattened
 * scene and its cells through a frame. NewEngine comes first; Add, View and Walk then work on the
 * engine it returns.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>Small scenes for the scene walk's parts, seen from the origin looking down +z.</summary>
internal static class WalkScenes
{
    public const float W = 540f;
    public const float H = 960f;

    public static Engine NewEngine(Action<Engine> build)
    {
        var e = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);
        e.SceneBuilder = build;
        e.LoadSceneNow();
        // Set after the scene is loaded, so this pose stands whatever the builder did.
        e.Cameras.Pose = new CameraPose(Vector3.Zero, Quaternion.Identity, 60f);
        return e;
    }

    public static SceneObject Add(Engine e, string name, Component c, Vector3 position = default, SceneNode? parent = null)
    {
        SceneObject o = e.CreateObject(name, parent);
        o.Node.Position = position;
        o.AddComponent(c);
        return o;
    }

    public static ViewProjection View(Engine e) => new(e.Cameras.Pose, W, H);

    /// <summary>A flat list and its cells brought up to date for one frame, as the walker does.</summary>
    public static void Walk(SceneFlattener flat, RestingCells cells, Engine e, int frame)
    {
        if (!flat.IsCurrent(e))
        {
            // Asked before Flatten, because afterwards the list would already hold the new scene
            // and the cells would miss their Reset.
            bool newScene = !flat.Holds(e);
            flat.Flatten(e, frame);
            if (newScene)
            {
                cells.Reset(flat.Items.Length);
            }
            cells.PlaceAll();
        }
        flat.PlaceNodes(frame, cells);
        cells.ChooseVisits(View(e), e.Render.Fog ? e.Render.FogEnd : 1000f, e.ShapeLooks, frame);
    }

    /// <summary>
    /// Visits packs 64 items to a word. Item 70 is bit 6 of word 1, as C# takes a ulong's shift
    /// count modulo 64.
    /// </summary>
    public static bool IsVisited(RestingCells cells, int k) => (cells.Visits[k >> 6] & (1UL << k)) != 0;
}
