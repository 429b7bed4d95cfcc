using System.Numerics;
using Raylib_cs;
using Spree.Game;

namespace Spree.Desktop.Preview;

/// <summary>Places a preview's labels beside the marks they name, where they cover nothing else.</summary>
public sealed class LabelPen
{
    public static readonly Vector2 Right = new(1, 0);
    public static readonly Vector2 Left = new(-1, 0);
    public static readonly Vector2 Up = new(0, -1);
    public static readonly Vector2 Down = new(0, 1);
    public static readonly Vector2 UpRight = new(1, -1);
    public static readonly Vector2 DownRight = new(1, 1);
    public static readonly Vector2 UpLeft = new(-1, -1);
    public static readonly Vector2 DownLeft = new(-1, 1);

    private readonly TrackPath path;
    private readonly Func<Vector3, float, Vector2> toPicture;
    private readonly Placer place;

    public LabelPen(TrackPath path, Func<Vector3, float, Vector2> toPicture, Placer place)
    {
        this.path = path;
        this.toPicture = toPicture;
        this.place = place;
    }

    /// <summary>Puts a label at the first free place of <paramref name="ways"/> round a picture point, or leaves it out.</summary>
    public delegate void Placer(string text, float size, Color colour, Vector2 at, float d, Vector2[] ways);

    /// <summary>A label by the track's point at distance <paramref name="d"/>, <paramref name="lane"/> across, tried on each side in <paramref name="ways"/> in turn.</summary>
    public void Place(string text, float size, Color colour, float d, float lane, params Vector2[] ways) => place(text, size, colour, toPicture(path.At(d, lane), d), d, ways);

    /// <summary>The half-width of the road at distance <paramref name="d"/>, the track's ends holding beyond them.</summary>
    public float HalfWidthAt(float d) => LevelFile.SegmentAt(path.Segments, Math.Clamp(d, 0f, path.Length)).HalfWidth;

    /// <summary>The side of the road an item stands on, where its label goes first, and the other side.</summary>
    public static (Vector2 Side, Vector2 Other) Sides(ItemData item) => item.Lane < 0 ? (Left, Right) : (Right, Left);
}
