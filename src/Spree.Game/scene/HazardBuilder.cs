/*
 * Turns one track item at a time into a scene subtree, called through the rows of the item table
 * with an ItemContext that says where the item goes. An obstacle is a trigger box with loose
 * pieces under it, and a sweeper wraps such an obstacle in a rail group. The sweeper's and the
 * thief's groups stand at lane 0 and turn with the road, so a local x in them is a lane offset.
 * Thieves under one parent share its patrol clock, and they share one animation graph.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Builds the obstacles, sweepers and thieves along a track.</summary>
public static class HazardBuilder
{
    /// <summary>
    /// Starts in Run. The Wait and Catch triggers each lead to a state that returns to Run by
    /// itself, after 0.6 and 0.8. Both states use the idle pose, so they differ in how long they
    /// hold the thief, not in how it looks. The graph is shared; each thief has an Animator of its
    /// own.
    /// </summary>
    public static AnimatorGraph ThiefGraph { get; } = new AnimatorGraph("thief", ThiefAnimator.States.Run)
        .State(ThiefAnimator.States.Run, Poses.Run)
        .State(ThiefAnimator.States.Wait, Poses.Idle)
        .State(ThiefAnimator.States.Catch, Poses.Idle)
        .OnTrigger(ThiefAnimator.Wait, ThiefAnimator.States.Wait)
        .OnTrigger(ThiefAnimator.Catch, ThiefAnimator.States.Catch)
        .ExitAfter(ThiefAnimator.States.Wait, 0.6f, ThiefAnimator.States.Run)
        .ExitAfter(ThiefAnimator.States.Catch, 0.8f, ThiefAnimator.States.Run);

    public static Obstacle BuildObstacle(ItemContext ctx)
    {
        Engine e = ctx.Engine;
        SceneObject o = e.CreateObject("Obstacle " + ctx.Index, ctx.Parent.Node);
        o.Node.Position = ctx.Position;
        o.Node.Rotation = ctx.Rotation;
        // One trigger box serves all the styles: 1.6 wide, and from the ground to 1.4 high, since
        // its centre is at half its height. The piles below stay within that width and height, so
        // a bigger pile needs a bigger box.
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.6f, 1.4f, 0.8f), Center = new Vector3(0, 0.7f, 0) });
        // A style named in the file wins; otherwise the index picks one in turn, so index 4 gives
        // 4 % 3 = 1, cones.
        ObstacleStyle style = ctx.Item.Style != ObstacleStyle.ByIndex ? ctx.Item.Style : (ctx.Index % 3) switch { 0 => ObstacleStyle.Crates, 1 => ObstacleStyle.Cones, _ => ObstacleStyle.Barrels };
        switch (style)
        {
            case ObstacleStyle.Cones:
                for (int i = 0; i < 3; i++)
                {
                    // Places the cones at x -0.55, 0 and 0.55, coloured orange, white, orange.
                    Piece(e, o, new Vector3(-0.55f + 0.55f * i, 0.35f, 0), ShapeKind.Cone, new Vector3(0.45f, 0.7f, 0.45f), i % 2 == 0 ? Rgba.FromBytes(255, 120, 30) : Rgba.White);
                }
                break;
            case ObstacleStyle.Barrels:
                Piece(e, o, new Vector3(-0.4f, 0.4f, 0), ShapeKind.Cylinder, new Vector3(0.6f, 0.8f, 0.6f), Rgba.FromBytes(60, 150, 220));
                Piece(e, o, new Vector3(0.4f, 0.4f, 0), ShapeKind.Cylinder, new Vector3(0.6f, 0.8f, 0.6f), Rgba.FromBytes(230, 70, 70));
                // The shorter third barrel rests on the other two: their tops are at 0.8, and its
                // centre at 1.1 less half its height of 0.6 is 0.8 too.
                Piece(e, o, new Vector3(0f, 1.1f, 0), ShapeKind.Cylinder, new Vector3(0.6f, 0.6f, 0.6f), Rgba.FromBytes(250, 200, 60));
                break;
            default:
                Crate(e, o, new Vector3(-0.4f, 0.3f, 0), 0f);
                Crate(e, o, new Vector3(0.4f, 0.3f, 0), 0f);
                Crate(e, o, new Vector3(0f, 0.9f, 0), 18f);
                break;
        }
        return o.AddComponent(new Obstacle());
    }

    /// <summary>
    /// An obstacle that slides to and fro across the road on a dark rail, from its lane less its span
    /// to its lane plus its span and back once a period; the returned sweeper moves it.
    /// </summary>
    public static Sweeper BuildSweeper(ItemContext ctx)
    {
        Engine e = ctx.Engine;
        SceneObject group = e.CreateObject("SweeperRail " + ctx.Index, ctx.Parent.Node);
        group.Node.Position = ctx.Path.At(ctx.Item.At, 0f);
        group.Node.Rotation = ctx.Rotation;
        // The ends of the slide, as local x in the group. Lane 1 with span 2 runs from -1 to 3.
        float from = ctx.Item.Lane - ctx.Item.Span;
        float to = ctx.Item.Lane + ctx.Item.Span;
        SceneObject rail = e.CreateObject("Rail", group.Node);
        rail.Node.LocalPosition = new Vector3(ctx.Item.Lane, 0.17f, 0f);
        // The extra 1.6 is half an obstacle's trigger width (0.8) past each end, so the rail still
        // lies under the obstacle at its turning points. From -1 to 3 it is 5.6 long, with stops
        // at -1.8 and 3.8.
        rail.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(to - from + 1.6f, 0.03f, 0.35f), Color = RailColour, Unlit = true, CastsShadow = false });
        foreach (float end in new[] { from - 0.8f, to + 0.8f })
        {
            SceneObject stop = e.CreateObject("RailEnd", group.Node);
            stop.Node.LocalPosition = new Vector3(end, 0.25f, 0f);
            stop.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.15f, 0.2f, 0.5f), Color = RailEndColour });
        }
        // The same item in a new context whose parent is the group, so that the obstacle's local x
        // runs along the rail.
        Obstacle obstacle = BuildObstacle(new ItemContext { Engine = e, Level = ctx.Level, Path = ctx.Path, Parent = group, Item = ctx.Item, Index = ctx.Index });
        // BuildObstacle has put the obstacle at the item's lane with the road's yaw, in world
        // terms. These two lines replace that with the slide's start and no turn of its own, as
        // the group already has the yaw.
        obstacle.Node.LocalPosition = new Vector3(from, 0f, 0f);
        obstacle.Node.LocalRotation = Quaternion.Identity;
        // The sweeper goes on the obstacle's own object, not on the group: the item table tells a
        // sweeper from a plain obstacle by finding both components on one object.
        return obstacle.GameObject.AddComponent(new Sweeper { From = from, To = to, Period = ctx.Item.Period, Obstacle = obstacle });
    }

    /// <summary>The sweeper's rail: dark, with yellow stops at its ends.</summary>
    public static readonly Rgba RailColour = Rgba.FromBytes(40, 40, 48);

    public static readonly Rgba RailEndColour = Rgba.FromBytes(255, 200, 40);

    /// <summary>A crate's boards: a raw, dark-grained wood, unlike the shops' pale counters and the bright gift boxes.</summary>
    public static readonly Rgba CrateWood = Rgba.FromBytes(150, 92, 40);

    /// <summary>The crate's frame and the gaps between its slats.</summary>
    public static readonly Rgba CrateFrame = Rgba.FromBytes(62, 36, 16);

    /// <summary>A crate side.</summary>
    public const float CrateSize = 0.6f;

    private static SceneObject Piece(Engine e, SceneObject parent, Vector3 at, ShapeKind kind, Vector3 size, Rgba color)
    {
        SceneObject p = e.CreateObject("Piece", parent.Node);
        p.Node.LocalPosition = at;
        p.AddComponent(new MeshShape { Kind = kind, Size = size, Color = color });
        return p;
    }

    // A slatted shipping crate: boards with dark gaps between them, dark corner posts and a brace
    // across the faces the runners see. The frame rides on the piece, so it flies off with it.
    private static void Crate(Engine e, SceneObject parent, Vector3 at, float yaw)
    {
        const float s = CrateSize;
        // The frame's boards become children of this box, so they take its yaw and its later
        // movement.
        SceneObject crate = Piece(e, parent, at, ShapeKind.Box, new Vector3(s), CrateWood);
        crate.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        // Bands at y -0.1 and 0.1 split the 0.6 side into three slats of about 0.2. The added 0.02
        // makes them stand 0.01 proud of each face; flush with the box they would flicker against
        // it.
        foreach (float y in new[] { -s / 6f, s / 6f })
        {
            Board(e, crate, new Vector3(0f, y, 0f), new Vector3(s + 0.02f, 0.035f, s + 0.02f), 0f);
        }
        foreach ((float x, float z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // Post centres lie 0.27 from the middle and posts are 0.08 thick, so their outer faces
            // reach 0.31, again 0.01 beyond the box.
            Board(e, crate, new Vector3(x * (s / 2f - 0.03f), 0f, z * (s / 2f - 0.03f)), new Vector3(0.08f, s + 0.02f, 0.08f), 0f);
        }
        foreach (float z in new[] { -1f, 1f })
        {
            // The brace spans z 0.30 to 0.32, so it shows in front of the posts and bands, which
            // end at 0.31. Tilted by 45 degrees, its 0.75 length reaches about 0.29 from the
            // middle, inside the face's 0.3.
            Board(e, crate, new Vector3(0f, 0f, z * (s / 2f + 0.01f)), new Vector3(0.07f, s * 1.25f, 0.02f), 45f);
        }
    }

    /// <summary>
    /// Position and size are in the crate's space; the roll, in degrees, turns the board within the
    /// crate's front plane.
    /// </summary>
    private static void Board(Engine e, SceneObject crate, Vector3 at, Vector3 size, float roll)
    {
        SceneObject board = e.CreateObject("Board", crate.Node);
        board.Node.LocalPosition = at;
        board.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathX.Deg2Rad);
        board.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = size, Color = CrateFrame });
    }

    /// <summary>A thief patrolling across its lane; the returned ambush holds the thief's behaviour.</summary>
    public static ThiefAmbush BuildThief(ItemContext ctx)
    {
        Engine e = ctx.Engine;
        SceneObject group = e.CreateObject("ThiefPatrol " + ctx.Index, ctx.Parent.Node);
        group.Node.Position = ctx.Path.At(ctx.Item.At, 0f);
        group.Node.Rotation = ctx.Rotation;
        // The patrol's ends hang from the group, not from the thief, so they stay put while it
        // moves. Both have the item's distance along the track: lane 0 with span 2 puts them at
        // lanes -2 and 2.
        SceneObject a = e.CreateObject("PatrolStart", group.Node);
        a.Node.Position = ctx.Path.At(ctx.Item.At, ctx.Item.Lane - ctx.Item.Span);
        SceneObject b = e.CreateObject("PatrolEnd", group.Node);
        b.Node.Position = ctx.Path.At(ctx.Item.At, ctx.Item.Lane + ctx.Item.Span);

        SceneObject thief = e.CreateObject("Thief " + ctx.Index, group.Node);
        thief.Node.Position = ctx.Position;
        Animator animator = thief.AddComponent(new Animator { Graph = ThiefGraph });
        animator.SetBool(ThiefAnimator.IsRunning, true);
        thief.AddComponent(new CharacterModel { Animator = animator, Body = new Rgba(0.16f, 0.16f, 0.22f), Legs = new Rgba(0.1f, 0.1f, 0.13f), Hair = new Rgba(0.08f, 0.08f, 0.1f), Height = 1.6f, Masked = true });
        thief.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.9f, 1.7f, 0.9f), Center = new Vector3(0, 0.85f, 0) });

        // The mark and the burst are the thief's children and move along with it. The burst is
        // switched off below, so it starts inactive.
        SceneObject cross = e.CreateObject("Target", thief.Node);
        cross.Node.LocalPosition = new Vector3(0, 2.3f, 0);
        cross.AddComponent(new WorldLabel { Text = "!", Color = Rgba.White, Background = new Rgba(0.9f, 0.2f, 0.25f, 0.95f), Size = 0.5f });
        SceneObject hit = e.CreateObject("CatchBurst", thief.Node);
        hit.Node.LocalPosition = new Vector3(0, 1.2f, 0);
        hit.AddComponent(new ParticleBurst { Count = 22, Speed = 4.5f, Lifetime = 0.9f, Color = Rgba.FromBytes(255, 80, 80), Color2 = Rgba.White });
        hit.SetActive(false);

        // One clock for the level's patrols, stepping before any of them.
        PatrolClock clock = ctx.Parent.GetComponent<PatrolClock>() ?? ctx.Parent.AddComponent(new PatrolClock());
        // The behaviour sits on the thief, beside the trigger box, because the item table
        // recognises a thief by finding it on the object that holds the trigger. The ambush goes
        // on the group, so the object reached through the returned value is the whole patrol.
        ThiefBehaviour behaviour = thief.AddComponent(new ThiefBehaviour { CrossSprite = cross.Node, startPoint = a.Node, endPoint = b.Node, ObstacleHitParticle = hit, Clock = clock });
        return group.AddComponent(new ThiefAmbush { Thief = behaviour });
    }
}
