using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Builds a level's finale area beyond its win line. A stair level gets the stair handler, a
/// runway of coloured win markers "x1", "x2", ... along +z and a podium for a full stair of 50;
/// a stake level gets the stake handler where the runner stops and a runway to climb along.
/// </summary>
public static class FinaleSceneBuilder
{
    /// <summary>The stair is built this far past the win line.</summary>
    public const float StairFromLine = 2f;

    /// <summary>The stair handler stands this far beyond the stair's spot; it steps back at its start.</summary>
    public const float HandlerLead = 5f;

    /// <summary>Distance from the stair's spot to the first win marker.</summary>
    public const float FirstMarker = 8f;

    /// <summary>Marker to marker: 0.6 s at the stair's 20 units per second, as long as one count-down.</summary>
    public const float MarkerSpacing = 12f;

    /// <summary>A stair of up to 50 boxes needs ten markers (five boxes each); no level has fewer.</summary>
    public const int MinMarkers = 10;

    /// <summary>Boxes one marker takes.</summary>
    public const int BoxesPerMarker = 5;

    /// <summary>Markers are laid out as far as this z, for the look, as long as there are no more than <see cref="MaxMarkers"/>.</summary>
    public const float MoveLimitZ = 500f;

    private const int MaxMarkers = 40;

    /// <summary>Where the runner's body comes to rest after touching the win line (its box meets the line's volume).</summary>
    private const float BodyStopBeforeLine = 0.85f;

    private static readonly Rgba[] PadColors =
    [
        Rgba.FromBytes(255, 92, 120),
        Rgba.FromBytes(255, 150, 60),
        Rgba.FromBytes(255, 210, 60),
        Rgba.FromBytes(120, 220, 110),
        Rgba.FromBytes(70, 200, 220),
        Rgba.FromBytes(80, 140, 255),
        Rgba.FromBytes(170, 110, 255),
        Rgba.FromBytes(240, 110, 220),
    ];

    /// <summary>Makes the box templates, which go with each scene load: one set per build serves all its levels.</summary>
    public static FinaleKit Kit(Engine e, VirtualCamera camera)
    {
        // A longer lens than the race camera's: from the finale's height the runner and its stair
        // fill the picture instead of a sweep of fogged ground.
        camera.FieldOfView = FinaleFieldOfView;
        return new(new BoxTemplates(e), camera);
    }

    /// <summary>The finale camera's vertical field of view, in degrees.</summary>
    public const float FinaleFieldOfView = 24f;

    /// <summary>Builds the finale area of one level under its root, by its finale's row, and returns it.</summary>
    public static SceneObject Build(Engine e, SceneObject levelRoot, LevelLayout layout, FinaleKit kit)
    {
        SceneObject area = e.CreateObject("Finale", levelRoot.Node);
        Vector3 confetti = FinaleTable.Of(layout.Finale).Build(e, area, layout, kit);
        area.AddComponent(new WinArea { ConfettiPosition = confetti });
        return area;
    }

    /// <summary>The stake finale: the stake handler where the runner stops, a runway to climb along and its step markers; returns where the confetti bursts.</summary>
    public static Vector3 BuildStake(Engine e, SceneObject area, LevelLayout layout, FinaleKit kit)
    {
        Vector3 line = layout.WinLine;
        SceneObject stake = e.CreateObject("StakeHandler", area.Node);
        stake.Node.Position = line - new Vector3(0f, 0f, BodyStopBeforeLine);
        StakeHandler handler = stake.AddComponent(new StakeHandler { StakeBox = kit.Boxes.Stake, virtualCamera = kit.Camera, MostBoxes = layout.MostBoxes });
        // A walking step of 5 for every five boxes, with room to spare: 70 for a stack of 50.
        Runway(e, area, line, layout.HalfWidth, 4f, MathF.Max(70f, 5f * Steps(layout.MostBoxes) + 20f));
        StepMarkers(e, area, stake.Node.Position, layout.HalfWidth, handler, Math.Max(MinMarkers, Steps(layout.MostBoxes)));
        return line + new Vector3(0f, 9f, 12f);
    }

    /// <summary>The stair finale: the stair handler and a runway of win markers past the line; returns where the confetti bursts.</summary>
    public static Vector3 BuildStair(Engine e, SceneObject area, LevelLayout layout, FinaleKit kit)
    {
        Vector3 spot = layout.WinLine + new Vector3(0f, 0f, StairFromLine);
        SceneObject stair = e.CreateObject("StairHandler", area.Node);
        stair.Node.Position = spot + new Vector3(0f, 0f, HandlerLead);
        // A kinematic body lets the handler's own volume report the markers it runs into.
        stair.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        stair.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.6f, 2f, 1f), Center = new Vector3(0f, 1f, 0f) });
        StairHandler handler = stair.AddComponent(new StairHandler { StairBox = kit.Boxes.Stair, giftYOffset = StairStep, virtualCamera = kit.Camera, MostBoxes = layout.MostBoxes });
        float last = WinMarkers(e, area, spot, layout.HalfWidth, Math.Max(MinMarkers, Steps(layout.MostBoxes)));
        // The forward move gives up two markers past the last one, wherever the level ends.
        handler.endPosition = new Vector3(0f, 0f, last + 2f * MarkerSpacing);
        return spot + new Vector3(0f, 7f, 6f);
    }

    /// <summary>How many markers (or stake steps) take <paramref name="boxes"/> boxes, five each.</summary>
    public static int Steps(int boxes) => (Math.Max(0, boxes) + BoxesPerMarker - 1) / BoxesPerMarker;

    /// <summary>
    /// Markers from the stair's spot on: <paramref name="needed"/> of them, enough for the most boxes
    /// the level can bring, and more up to the move limit for the look; returns the last one's z.
    /// </summary>
    private static float WinMarkers(Engine e, SceneObject area, Vector3 spot, float halfWidth, int needed)
    {
        float width = halfWidth * 2f + 0.6f;
        float z = spot.Z + FirstMarker;
        int k = 0;
        for (; k < needed || (k < MaxMarkers && z + MarkerSpacing + 1f < MoveLimitZ); k++, z += MarkerSpacing)
        {
            SceneObject marker = e.CreateObject("Win " + (k + 1), area.Node);
            marker.Tag = SceneNames.WinTag;
            marker.Node.Position = new Vector3(spot.X, spot.Y, z);
            // The first child is where the boxes fly to.
            SceneObject landing = e.CreateObject("Landing", marker.Node);
            landing.Node.LocalPosition = new Vector3(0f, 0.2f, 0f);
            marker.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(halfWidth * 2f + 2f, 8f, 1f), Center = new Vector3(0f, 4f, 0f) });

            Rgba color = PadColors[k % PadColors.Length];
            SceneObject pad = e.CreateObject("Pad", marker.Node);
            pad.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(width, 0.3f, MarkerSpacing), Offset = new Vector3(0f, 0.01f, 0f), Color = color, CastsShadow = false });
            SceneObject stripe = e.CreateObject("Stripe", marker.Node);
            stripe.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(width, 0.32f, 0.5f), Offset = new Vector3(0f, 0.01f, 0f), Color = Rgba.White, CastsShadow = false });
            for (int side = -1; side <= 1; side += 2)
            {
                SceneObject post = e.CreateObject("Post", marker.Node);
                post.Node.LocalPosition = new Vector3(side * (halfWidth + 0.6f), 0f, 0f);
                post.AddComponent(new MeshShape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.35f, 3f, 0.35f), Offset = new Vector3(0f, 1.5f, 0f), Color = color.Scaled(0.8f) });
                SceneObject sign = e.CreateObject("Multiplier", post.Node);
                sign.Node.LocalPosition = new Vector3(0f, 3.6f, 0f);
                sign.AddComponent(new WorldLabel { Text = "x" + Formats.Plain(k + 1), Color = Rgba.White, Background = color.Scaled(0.75f).WithAlpha(0.95f), Size = 0.9f });
            }
            SceneObject floor = e.CreateObject("FloorLabel", marker.Node);
            floor.Node.LocalPosition = new Vector3(0f, 0.4f, 2.5f);
            floor.AddComponent(new WorldLabel { Text = "x" + Formats.Plain(k + 1), Color = Rgba.White, Size = 1.1f });

            if (k == MinMarkers - 1)
            {
                // A full stair of 50 ends with a jump 5 up and 4 on from this marker: something to land on.
                SceneObject podium = e.CreateObject("Podium", marker.Node);
                podium.Node.LocalPosition = new Vector3(0f, 0f, 3.5f);
                podium.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(3f, 5f, 4f), Offset = new Vector3(0f, 2.5f, 0f), Color = Palette.Gold });
                SceneObject top = e.CreateObject("PodiumLabel", podium.Node);
                top.Node.LocalPosition = new Vector3(0f, 5.3f, -2.1f);
                top.AddComponent(new WorldLabel { Text = "JACKPOT", Color = Rgba.White, Background = Palette.Danger.WithAlpha(0.95f), Size = 0.7f });
            }
        }
        float last = z - MarkerSpacing;
        Curbs(e, area, new Vector3(spot.X, spot.Y, spot.Z + FirstMarker - MarkerSpacing / 2f), halfWidth, last - (spot.Z + FirstMarker) + MarkerSpacing);
        return last;
    }

    /// <summary>
    /// Beside each step column of the staircase a post whose sign "x1", "x2", ... stands just
    /// over that column's top, so the signs climb with the stairs; and the score over the runner.
    /// </summary>
    private static void StepMarkers(Engine e, SceneObject area, Vector3 start, float halfWidth, StakeHandler handler, int steps)
    {
        for (int k = 0; k < steps; k++)
        {
            Rgba color = PadColors[k % PadColors.Length];
            float top = (k + 1) * StakeShow.BoxesPerStep * handler.giftYOffset + 1f;
            SceneObject post = e.CreateObject("StepPost", area.Node);
            post.Node.Position = new Vector3(start.X + halfWidth + 0.6f, 0f, start.Z + k * handler.forwardZOffset);
            post.AddComponent(new MeshShape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.3f, top, 0.3f), Offset = new Vector3(0f, top * 0.5f, 0f), Color = color.Scaled(0.8f) });
            SceneObject sign = e.CreateObject("StepSign", post.Node);
            sign.Node.LocalPosition = new Vector3(0f, top + 0.6f, 0f);
            sign.AddComponent(new WorldLabel { Text = "x" + Formats.Plain(k + 1), Color = Rgba.White, Background = color.Scaled(0.75f).WithAlpha(0.95f), Size = 0.8f });
        }
        SceneObject score = e.CreateObject("StakeScore", area.Node);
        WorldLabel label = score.AddComponent(new WorldLabel { Text = StakeShow.ScoreText(0), Color = Palette.Gold, Background = Palette.Ink.WithAlpha(0.85f), Size = 0.7f });
        score.SetActive(false);
        SceneObject aim = e.CreateObject("StakeCameraAim", area.Node);
        area.AddComponent(new StakeShow { Stake = handler, Score = label, Camera = handler.virtualCamera, Aim = aim.Node });
    }

    /// <summary>A plain road on from the track's end, for the stake finale's walk.</summary>
    private static void Runway(Engine e, SceneObject area, Vector3 line, float halfWidth, float from, float length)
    {
        SceneObject road = e.CreateObject("Runway", area.Node);
        road.Node.Position = new Vector3(line.X, line.Y, line.Z + from + length / 2f);
        road.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(halfWidth * 2f + 0.6f, 0.3f, length), Offset = new Vector3(0f, 0.01f, 0f), Color = Rgba.FromBytes(255, 236, 200), CastsShadow = false });
        for (float d = 5f; d < length; d += 5f)
        {
            SceneObject stripe = e.CreateObject("Step", road.Node);
            stripe.Node.LocalPosition = new Vector3(0f, 0f, d - length / 2f);
            stripe.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(halfWidth * 2f + 0.6f, 0.32f, 0.4f), Offset = new Vector3(0f, 0.01f, 0f), Color = PadColors[(int)(d / 5f) % PadColors.Length], CastsShadow = false });
        }
        Curbs(e, area, new Vector3(line.X, line.Y, line.Z + from), halfWidth, length);
    }

    private static void Curbs(Engine e, SceneObject area, Vector3 start, float halfWidth, float length)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            SceneObject curb = e.CreateObject("Edge", area.Node);
            curb.Node.Position = new Vector3(start.X + side * (halfWidth + 0.45f), start.Y + 0.2f, start.Z + length / 2f);
            curb.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.3f, 0.35f, length), Color = Rgba.White });
        }
    }

    /// <summary>Height of one stair box: tall enough that a big stair towers over the finish.</summary>
    public const float StairStep = 0.6f;

    /// <summary>The stair's flat gift slabs and the stake's gift cubes, in the carriers' colours.</summary>
    public sealed class BoxTemplates
    {
        public BoxTemplates(Engine e)
        {
            Rgba[] colors = CarrierBuilder.BoxColors;
            Stair = new SceneObject[colors.Length];
            Stake = new SceneObject[colors.Length];
            for (int i = 0; i < colors.Length; i++)
            {
                // One unit of box squashed to the stair's step height; its base sits on the node.
                SceneObject slab = e.CreateTemplate("StairBox " + i);
                slab.Node.LocalScale = new Vector3(1.3f, StairStep, 1.3f);
                GiftBoxBuilder.Build(e, slab.Node, "Gift", colors[i], new Vector3(0f, 0.5f, 0f), 1f);
                Stair[i] = slab;

                // The runner stands one unit above a stake box's node; a post under it reaches the ground.
                SceneObject cube = e.CreateTemplate("StakeBox " + i);
                GiftBoxBuilder.Build(e, cube.Node, "Gift", colors[i], new Vector3(0f, 0.5f, 0f), 1f);
                SceneObject post = e.CreateObject("Post", cube.Node);
                post.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.8f, 15f, 0.8f), Offset = new Vector3(0f, -7.5f, 0f), Color = colors[i].Scaled(0.7f) });
                Stake[i] = cube;
            }
        }

        public SceneObject[] Stair { get; }

        public SceneObject[] Stake { get; }
    }
}
