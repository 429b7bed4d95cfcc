namespace Spree.Platform;

/// <summary>
/// An engine's count of changes to how its shapes look (kind, size, offset, colour, material,
/// unlit): a renderer that keeps what it knew of shapes that did not move can tell from it, without
/// looking at each shape, that none of them changed. A material counts its own changes
/// (<see cref="Material.Version"/>), as one may be shared by shapes of several engines. It only
/// ever grows.
/// </summary>
public sealed class ShapeLooks
{
    public int Version { get; private set; }

    internal void Changed() => Version++;
}
