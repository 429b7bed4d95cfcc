/*
 * Builds a gift from a cube, two crossing bands and a bow, all scaled from one size and centred on
 * the given local position. The body and the GiftBox component go on the outer object, so the
 * ribbon parts simply move with it as children.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>A gift box: a coloured cube with a ribbon cross and a bow.</summary>
public static class GiftBoxBuilder
{
    public static SceneObject Build(Engine e, SceneNode? parent, string name, Rgba color, Vector3 localPosition, float size)
    {
        SceneObject box = e.CreateObject(name, parent);
        box.Node.LocalPosition = localPosition;
        box.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(size), Color = color });
        // Pale boxes get a red-toned ribbon so it still shows: (0.9, 0.9, 0.5) adds up to 2.3,
        // over the limit, while (0.7, 0.4, 1) gives 2.1 and stays white.
        Rgba ribbon = color.R + color.G + color.B > 2.2f ? Palette.Danger : Rgba.White;
        SceneObject band1 = e.CreateObject("Ribbon", box.Node);
        // The extra 2% lifts the band clear of the cube's faces, which would otherwise lie in the
        // same plane and flicker.
        band1.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(size * 1.02f, size * 1.02f, size * 0.2f), Color = ribbon });
        SceneObject band2 = e.CreateObject("Ribbon", box.Node);
        band2.AddComponent(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(size * 0.2f, size * 1.02f, size * 1.02f), Color = ribbon });
        SceneObject bow = e.CreateObject("Bow", box.Node);
        // The cube's top is at half its size, so the bow's centre sits just above it and its lower
        // part sinks in.
        bow.Node.LocalPosition = new Vector3(0, size * 0.55f, 0);
        bow.AddComponent(new MeshShape { Kind = ShapeKind.Sphere, Size = new Vector3(size * 0.35f), Color = ribbon });
        box.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = true });
        box.AddComponent(new GiftBox());
        return box;
    }
}
