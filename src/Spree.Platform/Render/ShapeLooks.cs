namespace Spree.Platform;

/// <summary>
/// A count that moves whenever any shape's look or any material changes, in any scene: a
/// renderer that keeps what it knew of shapes that did not move can tell from it, without
/// looking at each shape, that none of them changed. It only ever grows.
/// </summary>
public static class ShapeLooks
{
    private static int version;

    public static int Version => Volatile.Read(ref version);

    internal static void Changed() => Interlocked.Increment(ref version);
}
