using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Builds the zones along a track: stretches of road that change how fast a runner inside them runs.</summary>
public static class ZoneBuilder
{
    /// <summary>A slow zone: the whole road's width, washed light blue, with a SLOW sign over its start.</summary>
    public static SceneObject BuildSlow(ItemContext ctx)
    {
        Engine e = ctx.Engine;
        float half = LevelFile.SegmentAt(ctx.Level.Segments, ctx.Item.At).HalfWidth;
        SceneObject zone = e.CreateObject("SlowZone", ctx.Parent.Node);
        zone.Node.Position = ctx.Path.At(ctx.Item.At + ctx.Item.Length / 2f, 0f);
        zone.Node.Rotation = MathX.Euler(0f, ctx.Path.Sample(ctx.Item.At).Yaw, 0f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(half * 2f, 3f, ctx.Item.Length), Center = new Vector3(0, 1.5f, 0) });
        zone.AddComponent(new SlowMotion());
        zone.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(half * 2f, 0.04f, ctx.Item.Length), Offset = new Vector3(0, 0.17f, 0), Color = new Rgba(0.35f, 0.75f, 1f, 0.8f), Unlit = true });
        SceneObject sign = e.CreateObject("SlowSign", zone.Node);
        sign.Node.LocalPosition = new Vector3(0, 2.4f, -ctx.Item.Length / 2f);
        sign.AddComponent(new WorldLabel { Text = "SLOW", Color = Rgba.White, Background = new Rgba(0.2f, 0.5f, 0.95f, 0.9f), Size = 0.5f });
        return zone;
    }

    /// <summary>The boost strip's glow on the road.</summary>
    public static readonly Rgba BoostStrip = new(1f, 0.45f, 0.05f, 0.55f);

    /// <summary>The arrows along the strip, pointing the way the runners go.</summary>
    public static readonly Rgba BoostArrow = Rgba.FromBytes(255, 236, 60);

    /// <summary>Arrow to arrow along the strip.</summary>
    public const float ArrowSpacing = 1.6f;

    /// <summary>
    /// A boost zone: a glowing orange strip two wide on its lane, with bright yellow arrows along it
    /// pointing ahead (unlike the slow zone's pale blue wash over the whole road).
    /// </summary>
    public static SceneObject BuildBoost(ItemContext ctx)
    {
        Engine e = ctx.Engine;
        float width = (float)LevelLimits.BoostHalfWidth * 2f;
        float length = ctx.Item.Length;
        SceneObject zone = e.CreateObject("BoostZone", ctx.Parent.Node);
        zone.Node.Position = ctx.Path.At(ctx.Item.At + length / 2f, ctx.Item.Lane);
        zone.Node.Rotation = MathX.Euler(0f, ctx.Path.Sample(ctx.Item.At).Yaw, 0f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(width, 3f, length), Center = new Vector3(0, 1.5f, 0) });
        zone.AddComponent(new SpeedBoost { Factor = ctx.Item.Factor });
        zone.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(width, 0.04f, length), Offset = new Vector3(0, 0.17f, 0), Color = BoostStrip, Unlit = true, CastsShadow = false });
        int arrows = Math.Max(1, (int)(length / ArrowSpacing));
        float first = -(arrows - 1) * ArrowSpacing / 2f;
        for (int k = 0; k < arrows; k++)
        {
            Arrow(e, zone, first + k * ArrowSpacing, width);
        }
        return zone;
    }

    // A chevron of two bars meeting ahead, lying on the strip.
    private static void Arrow(Engine e, SceneObject zone, float z, float width)
    {
        SceneObject arrow = e.CreateObject("BoostArrow", zone.Node);
        arrow.Node.LocalPosition = new Vector3(0f, 0.2f, z);
        float half = width * 0.32f;
        const float back = 0.45f;
        float bar = MathF.Sqrt((half * half) + (back * back));
        float angle = MathF.Atan2(half, back) * MathX.Rad2Deg;
        for (int side = -1; side <= 1; side += 2)
        {
            SceneObject piece = e.CreateObject("Bar", arrow.Node);
            piece.Node.LocalPosition = new Vector3(side * half / 2f, 0f, -back / 2f);
            piece.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * angle * MathX.Deg2Rad);
            piece.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.26f, 0.03f, bar), Color = BoostArrow, Unlit = true, CastsShadow = false });
        }
    }

    /// <summary>The wind zone's wash on the road: a pale, cool white.</summary>
    public static readonly Rgba WindWash = new(0.92f, 0.97f, 1f, 0.35f);

    public static readonly Rgba WindStreak = Rgba.FromBytes(235, 250, 255);

    /// <summary>
    /// A wind zone: the whole road washed pale, white streaks with an arrow head across it pointing
    /// the way the wind blows, and a sign over its start.
    /// </summary>
    public static SceneObject BuildWind(ItemContext ctx)
    {
        Engine e = ctx.Engine;
        float half = LevelFile.SegmentAt(ctx.Level.Segments, ctx.Item.At).HalfWidth;
        float length = ctx.Item.Length;
        float way = MathF.Sign(ctx.Item.Push);
        SceneObject zone = e.CreateObject("WindZone", ctx.Parent.Node);
        zone.Node.Position = ctx.Path.At(ctx.Item.At + length / 2f, 0f);
        zone.Node.Rotation = MathX.Euler(0f, ctx.Path.Sample(ctx.Item.At).Yaw, 0f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(half * 2f, 3f, length), Center = new Vector3(0, 1.5f, 0) });
        zone.AddComponent(new SideWind { Push = ctx.Item.Push });
        zone.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(half * 2f, 0.04f, length), Offset = new Vector3(0, 0.17f, 0), Color = WindWash, Unlit = true, CastsShadow = false });
        int streaks = Math.Max(1, (int)(length / 2.5f));
        for (int k = 0; k < streaks; k++)
        {
            float z = -length / 2f + (k + 0.5f) * length / streaks;
            // Staggered across the road, as gusts are.
            float x = (k % 2 == 0 ? -0.35f : 0.35f) * half;
            Streak(e, zone, new Vector3(x, 0.2f, z), way, half);
        }
        SceneObject sign = e.CreateObject("WindSign", zone.Node);
        sign.Node.LocalPosition = new Vector3(0, 2.4f, -length / 2f);
        sign.AddComponent(new WorldLabel { Text = way < 0 ? "\u2190 WIND" : "WIND \u2192", Color = Palette.Ink, Background = new Rgba(0.93f, 0.97f, 1f, 0.9f), Size = 0.5f });
        return zone;
    }

    // A line across the road with an arrow head at the end the wind blows to.
    private static void Streak(Engine e, SceneObject zone, Vector3 at, float way, float half)
    {
        SceneObject streak = e.CreateObject("WindStreak", zone.Node);
        streak.Node.LocalPosition = at;
        float length = half * 0.9f;
        streak.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(length, 0.03f, 0.14f), Color = WindStreak, Unlit = true, CastsShadow = false });
        for (int side = -1; side <= 1; side += 2)
        {
            SceneObject barb = e.CreateObject("Barb", streak.Node);
            barb.Node.LocalPosition = new Vector3(way * (length / 2f - 0.18f), 0f, side * 0.16f);
            barb.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * way * 45f * MathX.Deg2Rad);
            barb.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.5f, 0.03f, 0.12f), Color = WindStreak, Unlit = true, CastsShadow = false });
        }
    }
}
