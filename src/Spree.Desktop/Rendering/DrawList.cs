using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

public enum DrawKind : byte
{
    // World shapes: World is the object-to-world matrix in the game's convention, Size the shape's size in that space.
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,

    /// <summary>A soft dark disc on the ground under a character.</summary>
    Shadow,

    // Screen items: Rect in viewport pixels, y down.

    /// <summary>A filled rounded rectangle; Value is the corner roundness, Fill the part filled from the left.</summary>
    Panel,

    /// <summary>A named picture (Sprite, Variant) tinted by Color.</summary>
    Sprite,

    /// <summary>Text in Rect with FontSize in pixels, Align, and an outline if Outline is set.</summary>
    Text,

    /// <summary>A switch pill; Value is 1 when on.</summary>
    Toggle,

    /// <summary>A bar; Value is the filled part 0..1.</summary>
    Bar,

    /// <summary>A text field's box; Value is 1 when it has the focus.</summary>
    Field,

    /// <summary>The blinking text cursor.</summary>
    Caret,

    /// <summary>The ring round the control with the keyboard focus: Color the ring, Color2 its dark edge.</summary>
    FocusRing,
}

/// <summary>One thing to draw this frame. A plain struct, kept in a reused array.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix4x4 World;
    public Vector3 Size;
    public Rgba Color;

    /// <summary>Text: the outline colour when Outline is set, otherwise a background behind the text (none when clear).</summary>
    public Rgba Color2;
    public Texture? Texture;
    public bool Unlit;

    /// <summary>A world shape of a character that shows through what covers it (<see cref="CharacterModel.ShowsThrough"/>).</summary>
    public bool ShowsThrough;

    public RectF Rect;
    /// <summary>Text: the characters, read from the label as they are this frame.</summary>
    public ReadOnlyMemory<char> Text;
    public float FontSize;
    public TextAlign Align;
    public bool Outline;
    public SpriteId Sprite;
    public int Variant;
    public float Value;
    public float Fill;

    public readonly bool IsWorld => Kind <= DrawKind.Shadow;
}

/// <summary>A rectangle in viewport pixels, origin top left, y down.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;

    public float Bottom => Y + H;

    public Vector2 Center => new(X + W * 0.5f, Y + H * 0.5f);
}

/// <summary>A growable list of draw commands that keeps its storage from frame to frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref items[index];

    public ReadOnlySpan<DrawCommand> AsSpan() => items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so last frame's texts and textures can be collected.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    /// <summary>Makes room for at least <paramref name="capacity"/> commands, keeping those already added.</summary>
    public void Reserve(int capacity)
    {
        if (items.Length < capacity)
        {
            Array.Resize(ref items, capacity);
        }
    }

    /// <summary>Appends a cleared command and returns it for filling in.</summary>
    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        // Every slot past the count is clear: never used, or cleared by Clear.
        ref DrawCommand c = ref items[Count++];
        c.Kind = kind;
        return ref c;
    }

    public int CountOf(DrawKind kind)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if (items[i].Kind == kind)
            {
                n++;
            }
        }
        return n;
    }
}
