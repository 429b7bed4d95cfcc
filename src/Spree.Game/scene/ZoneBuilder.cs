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
}
