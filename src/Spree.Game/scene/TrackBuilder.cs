/*
 * Turns a level's data into scene objects in two stages. Shell makes an inactive root whose
 * manager holds a callback, and running that callback reads the level and lays out its content
 * under the root. BuildContent then makes one TrackPath from the segments, and ground, scenery,
 * triggers, markings, items and finale take their places from it by distance along the centre
 * line, so they agree on where the road runs. The manager gets its start waypoints and win
 * distance last, after the content they refer to exists.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Builds one level object from its file: the ground and edges, start and finish markings, one
/// path trigger per segment with its waypoints, the win line on the last segment, the items
/// along the track and the finale area beyond the win line.
/// </summary>
public static class TrackBuilder
{
    /// <summary>
    /// The widest gap on a straight, as the count is rounded up; it is also the exact step of the
    /// waypoints past the win line.
    /// </summary>
    private const float WaypointSpacing = 8f;
    /// <summary>
    /// Turned into a length by the radius, so wide turns get waypoints further apart than tight
    /// ones.
    /// </summary>
    private const float ArcStepDegrees = 8f;

    /// <summary>Builds one level object with its whole track.</summary>
    public static LevelManager Build(Engine e, LevelData level, int index, Material ground, Material edge, FinaleKit finale)
    {
        // Takes the same route as a lazily built level and runs the callback at once, so both
        // kinds of level come out of the same code.
        LevelManager manager = Shell(e, new LevelCatalog(), LevelSource.Of(level), index, ground, edge, finale);
        manager.BuildContent();
        return manager;
    }

    /// <summary>
    /// Makes one level object, inactive, with its <see cref="LevelManager"/> only: the track under it is
    /// built the first time the level is activated (<see cref="LevelManager.Activate"/>), so a scene
    /// builds the track of the level in play and not the whole catalogue's. A built-in level's file is
    /// read then too; a refused one leaves the level empty (and out of the next scene's catalogue).
    /// </summary>
    public static LevelManager Shell(Engine e, LevelCatalog catalog, LevelSource source, int index, Material ground, Material edge, FinaleKit finale)
    {
        SceneObject root = e.CreateObject($"Level {index + 1}");
        root.SetActive(false);
        // A source without data yet gets an empty name here; BuildContent replaces it with the
        // level's own once the file is read.
        LevelManager manager = root.AddComponent(new LevelManager { SourceName = source.Data?.Name ?? "", FileName = source.FileName, FromFolder = !source.IsBuiltIn });
        manager.BuildContentWith(() =>
        {
            // When the read gives null nothing below runs, so StartPath and WinDistance are not
            // set here.
            if (catalog.Read(e, source) is LevelData level)
            {
                BuildContent(e, manager, level, index, ground, edge, finale);
            }
        });
        return manager;
    }

    /// <summary>
    /// Needs at least one segment: the first and last are indexed directly, and StartPath comes
    /// from the first.
    /// </summary>
    private static void BuildContent(Engine e, LevelManager manager, LevelData level, int index, Material ground, Material edge, FinaleKit finale)
    {
        manager.Finale = level.Finale;
        manager.Camera = level.Camera;
        manager.SourceName = level.Name;
        manager.Target = level.Target;
        var path = new TrackPath(level.Segments);
        SceneObject root = manager.GameObject;
        SceneObject track = e.CreateObject("Track", root.Node);
        SceneObject triggers = e.CreateObject("Paths", root.Node);
        SceneObject items = e.CreateObject("Items", root.Node);

        BuildGround(e, track, path, ground, edge);
        BuildScenery(e, track, path, index);

        SceneNode? startPath = null;
        for (int i = 0; i < level.Segments.Count; i++)
        {
            SegmentData s = level.Segments[i];
            float start = path.SegmentStart(i);
            SceneObject holder = e.CreateObject($"WayPoints {i}", triggers.Node);
            foreach (float d in WaypointDistances(s, start))
            {
                SceneObject wp = e.CreateObject("WayPoint", holder.Node);
                // The path gives world points, so the world position is set rather than the local
                // one.
                wp.Node.Position = path.At(d, 0f);
            }
            // Only the first pass assigns it, so it stays at segment 0's waypoints.
            startPath ??= holder.Node;
            string kind = s.Kind switch { SegmentKind.Left => SceneNames.LeftPath, SegmentKind.Right => SceneNames.RightPath, _ => SceneNames.StraightPath };
            // A trigger stands at its segment's start and hands over that segment's waypoints; the
            // first stands 0.5 further on.
            PathTrigger(e, triggers, $"{kind} {i}", path, start + (i == 0 ? 0.5f : 0f), s.HalfWidth, holder.Node, isWinLine: false);
        }

        // The win line moves itself 5 back along z when the race starts; build it 5 ahead of its place.
        float winAt = path.Length - LevelData.WinLineFromEnd;
        // Sampling past the path's length carries on straight along the last heading, so these
        // waypoints lead 30 beyond the end of the track. With a length of 100 and winAt 90 they
        // lie at 90, 98, 106, 114, 122 and 130.
        SceneObject after = e.CreateObject("WayPoints win", triggers.Node);
        for (float d = winAt; d <= path.Length + 30f; d += WaypointSpacing)
        {
            SceneObject wp = e.CreateObject("WayPoint", after.Node);
            wp.Node.Position = path.At(d, 0f);
        }
        PathTrigger(e, triggers, SceneNames.StraightPath + " WinLine", path, winAt + 5f, level.Segments[^1].HalfWidth, after.Node, isWinLine: true);
        // The painted line goes at winAt itself, without the 5 added to the trigger.
        Markings(e, track, path, winAt, level.Segments[^1].HalfWidth, "FINISH");
        // The empty banner text makes this the start line, which has squares but no posts.
        Markings(e, track, path, 1.5f, level.Segments[0].HalfWidth, "");

        for (int i = 0; i < level.Items.Count; i++)
        {
            ItemData item = level.Items[i];
            BuildItem(new ItemContext { Engine = e, Level = level, Path = path, Parent = items, Item = item, Index = i });
        }

        var layout = new LevelLayout(path.At(winAt, 0f), path.At(path.Length, 0f), level.Segments[^1].HalfWidth, level.Finale, level.MostBoxes);
        FinaleSceneBuilder.Build(e, root, layout, finale);

        manager.StartPath = startPath!;
        // The distance of the painted line, not of the trigger as first built.
        manager.WinDistance = winAt;
    }

    /// <summary>Builds one item by its kind's row and returns its object.</summary>
    public static SceneObject BuildItem(ItemContext ctx) => ItemTable.Of(ctx.Item.Kind).Build(ctx);

    /// <summary>Distances of a segment's waypoints: evenly spaced after its start, ending on its end.</summary>
    public static IEnumerable<float> WaypointDistances(SegmentData s, float start)
    {
        // An arc of 8 degrees at radius 20 is about 2.8 long; at radius 5 it would be 0.7, so the
        // floor of 1.5 applies.
        float spacing = s.Kind == SegmentKind.Straight ? WaypointSpacing : MathF.Max(1.5f, s.Radius * ArcStepDegrees * MathF.PI / 180f);
        // A straight of 20 gives 20 / 8 = 2.5, rounded up to 3 waypoints, at 6.67, 13.33 and 20
        // from its start.
        int n = Math.Max(1, (int)MathF.Ceiling(s.PathLength / spacing));
        // Starts at 1 because the segment's start is already the last waypoint of the one before.
        for (int k = 1; k <= n; k++)
        {
            yield return start + s.PathLength * k / n;
        }
    }

    private static void PathTrigger(Engine e, SceneObject parent, string name, TrackPath path, float at, float halfWidth, SceneNode waypoints, bool isWinLine)
    {
        SceneObject t = e.CreateObject(name, parent.Node);
        t.Node.Position = path.At(at, 0f);
        t.Node.Rotation = MathX.Euler(0f, path.Sample(at).Yaw, 0f);
        // Reaches 1 past the road's edge on both sides and from 0.5 below the path to 3.5 above
        // it, so a runner at the very edge still meets it.
        t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(halfWidth * 2f + 2f, 4f, 1.0f), Center = new Vector3(0, 1.5f, 0) });
        // The handler gets the road's half-width, not the wider box's.
        t.AddComponent(new TriggerHandler { isWinLine = isWinLine, WayPoints = waypoints, widthRange = halfWidth });
    }

    private static void BuildGround(Engine e, SceneObject track, TrackPath path, Material ground, Material edge)
    {
        SceneObject grass = e.CreateObject("Grass", track.Node);
        grass.Node.Position = new Vector3(0, -0.05f, 0);
        grass.AddComponent(new MeshShape { Kind = ShapeKind.Plane, Size = new Vector3(1200, 1, 1200), Color = Rgba.FromBytes(120, 205, 110), CastsShadow = false });

        // Counts on across segments, so the curb colours keep alternating where two segments meet.
        int piece = 0;
        for (int i = 0; i < path.Segments.Count; i++)
        {
            SegmentData s = path.Segments[i];
            float start = path.SegmentStart(i);
            // Straight pieces are at most 12 long and turn pieces at most 6 degrees: a straight of
            // 30 gives 3 slabs of 10, a 90 degree turn gives 15.
            int n = s.Kind == SegmentKind.Straight ? Math.Max(1, (int)MathF.Ceiling(s.Length / 12f)) : Math.Max(2, (int)MathF.Ceiling(s.Angle / 6f));
            float len = s.PathLength / n;
            for (int k = 0; k < n; k++)
            {
                // Position and heading are taken at the piece's middle, so a slab on a turn lies
                // along the tangent there and strays equally at both ends.
                float mid = start + len * (k + 0.5f);
                Vector3 c = path.At(mid, 0f);
                Quaternion rot = MathX.Euler(0f, path.Sample(mid).Yaw, 0f);
                // A little overlap hides the seams on the outside of turns.
                float pieceLen = len * (s.Kind == SegmentKind.Straight ? 1.001f : 1f) + (s.Kind == SegmentKind.Straight ? 0f : s.HalfWidth * len / MathF.Max(s.Radius, 1f) + 0.05f);
                // On a turn the slab is as long as the road's outer edge plus 0.05. With radius
                // 15, half-width 3 and 6 degrees, the centre arc is 1.571 and the added 3 * 1.571
                // / 15 = 0.314 makes 1.885, the arc at radius 18.
                SceneObject slab = e.CreateObject("Road", track.Node);
                slab.Node.Position = c + new Vector3(0, 0.0f, 0);
                slab.Node.Rotation = rot;
                slab.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(s.HalfWidth * 2f + 0.6f, 0.3f, pieceLen), Material = ground, Color = ground.Color });
                for (int side = -1; side <= 1; side += 2)
                {
                    SceneObject curb = e.CreateObject("Edge", slab.Node);
                    // The slab ends 0.3 outside the road's half-width and the 0.3 wide curb is
                    // centred at 0.45, so the two just touch.
                    curb.Node.LocalPosition = new Vector3(side * (s.HalfWidth + 0.45f), 0.2f, 0f);
                    // Piece 0 is red on the left and white on the right, piece 1 the other way
                    // round.
                    bool red = (piece + (side > 0 ? 1 : 0)) % 2 == 0;
                    curb.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.3f, 0.35f, pieceLen), Material = red ? edge : null, Color = red ? edge.Color : Rgba.White });
                }
                piece++;
            }
        }
    }

    private static void Markings(Engine e, SceneObject track, TrackPath path, float at, float halfWidth, string banner)
    {
        Vector3 c = path.At(at, 0f);
        Quaternion rot = MathX.Euler(0f, path.Sample(at).Yaw, 0f);
        SceneObject line = e.CreateObject(banner.Length > 0 ? "FinishLine" : "StartLine", track.Node);
        line.Node.Position = c;
        line.Node.Rotation = rot;
        // Rounds down to whole squares, laid from the left edge: a half-width of 3 gives 12, while
        // 3.2 also gives 12 and leaves 0.4 bare on the right.
        int squares = (int)(halfWidth * 2f / 0.5f);
        for (int row = 0; row < 2; row++)
        {
            for (int k = 0; k < squares; k++)
            {
                SceneObject sq = e.CreateObject("Check", line.Node);
                // The slab's top is at 0.15, so a square 0.02 thick centred at 0.16 rests on it
                // and shows above the road.
                sq.Node.LocalPosition = new Vector3(-halfWidth + 0.25f + k * 0.5f, 0.16f, row * 0.5f);
                sq.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.5f, 0.02f, 0.5f), Color = (k + row) % 2 == 0 ? Rgba.White : Palette.Ink, CastsShadow = false });
            }
        }
        if (banner.Length == 0)
        {
            return;
        }
        for (int side = -1; side <= 1; side += 2)
        {
            SceneObject post = e.CreateObject("Post", line.Node);
            // Outside the curb, whose outer edge is at 0.6, and midway between the two rows of
            // squares.
            post.Node.LocalPosition = new Vector3(side * (halfWidth + 0.8f), 3.25f, 0.25f);
            post.AddComponent(new MeshShape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.3f, 6.5f, 0.3f), Color = Rgba.White });
        }
        SceneObject bar = e.CreateObject("Banner", line.Node);
        // High enough that the finale's camera sees the stair rise under it.
        bar.Node.LocalPosition = new Vector3(0, 6.5f, 0.25f);
        bar.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(halfWidth * 2f + 2f, 0.9f, 0.2f), Color = Palette.Danger });
        SceneObject text = e.CreateObject("BannerText", bar.Node);
        // The bar's near face is at -0.1, so the text hangs 0.1 in front of it, on the side
        // runners come from.
        text.Node.LocalPosition = new Vector3(0, 0, -0.2f);
        text.AddComponent(new WorldLabel { Text = banner, Color = Rgba.White, Size = 0.7f });
    }

    private static void BuildScenery(Engine e, SceneObject track, TrackPath path, int levelIndex)
    {
        // Scenery is drawn from the level's own seed so a level looks the same every time.
        var rng = new Random(1000 + levelIndex);
        // Covers the whole track, so that scenery beside one stretch is also kept off another that
        // bends back near it.
        var line = new List<Vector3>();
        for (float d = 0f; d <= path.Length; d += 2f)
        {
            line.Add(path.At(d, 0f));
        }
        Rgba[] houses = [Rgba.FromBytes(255, 214, 160), Rgba.FromBytes(170, 220, 255), Rgba.FromBytes(255, 180, 200), Rgba.FromBytes(200, 240, 180), Rgba.FromBytes(230, 210, 255)];
        // Steps are 7 to 13 long and go on 40 past the end. The steps and the choices inside draw
        // from one generator, so adding, removing or reordering a draw changes the scenery that
        // follows it.
        for (float d = 4f; d < path.Length + 40f; d += 7f + (float)rng.NextDouble() * 6f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // The distance is capped because no segment lies beyond the end; scenery there
                // uses the width at the end.
                float half = LevelFile.SegmentAt(path.Segments, MathF.Min(d, path.Length)).HalfWidth;
                // From 3.5 to 9.5 outside the road's edge.
                float lane = side * (half + 3.5f + (float)rng.NextDouble() * 6f);
                Vector3 p = path.At(d, lane);
                // Drawn before the clearance test, which depends on it. Trees start 3.5 out and
                // need 3, so beside a straight they pass; a house needs 5.5, so one drawn at 4 out
                // is dropped.
                bool isHouse = rng.Next(3) == 0;
                // Houses are wider than trees and keep further from the road, turns included.
                if (TooCloseToTrack(line, p, half + (isHouse ? 5.5f : 3f)))
                {
                    continue;
                }
                if (isHouse)
                {
                    SceneObject house = e.CreateObject("House", track.Node);
                    house.Node.Position = p;
                    house.Node.Rotation = MathX.Euler(0f, path.Sample(MathF.Min(d, path.Length)).Yaw, 0f);
                    // The box is raised by half its height to stand on the ground, and the roof
                    // starts at that same height.
                    float h = 2.5f + (float)rng.NextDouble() * 3f;
                    house.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(3f, h, 3f), Offset = new Vector3(0, h / 2f, 0), Color = houses[rng.Next(houses.Length)] });
                    SceneObject roof = e.CreateObject("Roof", house.Node);
                    roof.Node.LocalPosition = new Vector3(0, h, 0);
                    roof.AddComponent(new MeshShape { Kind = ShapeKind.Cone, Size = new Vector3(3.6f, 1.6f, 3.6f), Offset = new Vector3(0, 0.8f, 0), Color = Rgba.FromBytes(220, 90, 80) });
                }
                else
                {
                    SceneObject tree = e.CreateObject("Tree", track.Node);
                    tree.Node.Position = p;
                    // One scale from 0.8 to 1.5 sizes both trunk and crown, so the crown stays
                    // seated on the trunk's top.
                    float s = 0.8f + (float)rng.NextDouble() * 0.7f;
                    tree.AddComponent(new MeshShape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.35f * s, 1.4f * s, 0.35f * s), Offset = new Vector3(0, 0.7f * s, 0), Color = Rgba.FromBytes(140, 95, 60) });
                    SceneObject crown = e.CreateObject("Leaves", tree.Node);
                    crown.Node.LocalPosition = new Vector3(0, 1.4f * s, 0);
                    crown.AddComponent(new MeshShape { Kind = rng.Next(2) == 0 ? ShapeKind.Sphere : ShapeKind.Cone, Size = new Vector3(1.8f * s, 2.2f * s, 1.8f * s), Offset = new Vector3(0, 0.9f * s, 0), Color = Rgba.FromBytes(60 + rng.Next(40), 170 + rng.Next(50), 80) });
                }
            }
        }
    }

    /// <summary>
    /// Compares squares to spare a root per point. A spot exactly at the clearance is accepted, and
    /// the distance is to the sampled points, not to the line between them.
    /// </summary>
    private static bool TooCloseToTrack(List<Vector3> line, Vector3 p, float clearance)
    {
        foreach (Vector3 q in line)
        {
            if (Vector3.DistanceSquared(q, p) < clearance * clearance)
            {
                return true;
            }
        }
        return false;
    }
}
