using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The camera's view of the world in the game's own convention (x right, y up, z forward), as a
/// viewport of pixels with y down. It agrees with what the GPU draws through the x mirror of
/// <see cref="Mirror"/>, so labels land where their objects are drawn.
/// </summary>
public readonly struct ViewProjection
{
    public ViewProjection(CameraPose pose, float width, float height)
    {
        Position = pose.Position;
        Forward = SafeNormalize(MathX.Forward(pose.Rotation), Vector3.UnitZ);
        Right = SafeNormalize(MathX.Right(pose.Rotation), Vector3.UnitX);
        Up = SafeNormalize(MathX.Up(pose.Rotation), Vector3.UnitY);
        Width = width;
        Height = height;
        float fov = pose.FieldOfView is > 1f and < 179f ? pose.FieldOfView : 60f;
        FocalPixels = height * 0.5f / MathF.Tan(fov * 0.5f * MathX.Deg2Rad);
        sideSlantX = MathF.Sqrt(FocalPixels * FocalPixels + width * 0.5f * (width * 0.5f));
        sideSlantY = MathF.Sqrt(FocalPixels * FocalPixels + height * 0.5f * (height * 0.5f));
    }

    // The lengths of the side planes' normals in (across, depth), for the sphere test.
    private readonly float sideSlantX;
    private readonly float sideSlantY;

    public Vector3 Position { get; }

    public Vector3 Forward { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Pixels per world unit at a depth of one unit.</summary>
    public float FocalPixels { get; }

    /// <summary>Distance in front of the camera along its view axis (negative behind it).</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>Projects a point; false when it lies behind the near plane.</summary>
    public bool TryProject(Vector3 world, out Vector2 screen, out float depth)
    {
        Vector3 d = world - Position;
        depth = Vector3.Dot(d, Forward);
        if (depth < 0.05f)
        {
            screen = default;
            return false;
        }
        float x = Vector3.Dot(d, Right);
        float y = Vector3.Dot(d, Up);
        screen = new Vector2(Width * 0.5f + x / depth * FocalPixels, Height * 0.5f - y / depth * FocalPixels);
        return true;
    }

    /// <summary>
    /// False only when a sphere lies wholly outside the view: behind the camera, past the far
    /// plane or beyond a side of the picture. Errs towards true.
    /// </summary>
    public bool SphereVisible(Vector3 center, float radius, float far = 1000f)
    {
        Vector3 d = center - Position;
        float z = Vector3.Dot(d, Forward);
        if (z < -radius || z > far + radius)
        {
            return false;
        }
        // Each side plane through the eye: its outward normal in (across, depth) is (f, -half) / |(f, half)|.
        float x = MathF.Abs(Vector3.Dot(d, Right));
        float y = MathF.Abs(Vector3.Dot(d, Up));
        float halfW = Width * 0.5f;
        float halfH = Height * 0.5f;
        return (x * FocalPixels - z * halfW) <= radius * sideSlantX
            && (y * FocalPixels - z * halfH) <= radius * sideSlantY;
    }

    /// <summary>Screen pixels per world unit at <paramref name="depth"/>.</summary>
    public float PixelsPerUnitAt(float depth) => depth > 1e-4f ? FocalPixels / depth : 0f;

    /// <summary>Screen row of the horizon (where the sky meets the far ground), may lie off screen.</summary>
    public float HorizonY()
    {
        // A level direction straight ahead: its height above the view axis fixes the horizon row.
        Vector3 flat = new(Forward.X, 0f, Forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return Forward.Y < 0 ? -Height : Height * 2f;
        }
        flat = Vector3.Normalize(flat);
        float depth = Vector3.Dot(flat, Forward);
        if (depth <= 1e-4f)
        {
            return Forward.Y < 0 ? -Height : Height * 2f;
        }
        float y = Vector3.Dot(flat, Up);
        return Height * 0.5f - y / depth * FocalPixels;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}

/// <summary>
/// The x mirror between the game's left-handed world and raylib's right-handed one: positions and
/// directions become (−x, y, z), so what the game calls right is drawn on the right.
/// </summary>
public static class Mirror
{
    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>A rotation seen through the mirror: (x, y, z, w) becomes (x, −y, −z, w).</summary>
    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
}
