using System.Numerics;
using Raylib_cs;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Sends world shapes to raylib's immediate-mode batch as lit, coloured triangles. Vertices are
/// transformed and shaded here (a sun and a sky term, so faces read their depth), then mirrored
/// in x for raylib's right-handed world. Smaller shapes on screen get fewer segments.
/// </summary>
public sealed class ShapeMesher
{
    // Towards the sun, in the game's convention: high, from the right and a little behind the camera.
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.45f, 0.85f, -0.38f));
    private const float TextureTile = 2f;

    private readonly Vector3[] pos = new Vector3[64 * 32];
    private readonly Vector3[] nrm = new Vector3[64 * 32];
    private readonly Vector2[] uv = new Vector2[64 * 32];
    private readonly Color[] col = new Color[64 * 32];
    private readonly int[] gridVertex = new int[64 * 32];
    private readonly int[] sinkCorners = new int[4];
    private int sinkCorner;
    private readonly Profile[] profile = new Profile[40];
    private readonly float[] cosTable = new float[33];
    private readonly float[] sinTable = new float[33];
    private int tableSlices = -1;
    private Action<Texture?>? useLook;
    private Texture? currentLook;
    private bool lookSet;
    private MeshBuffer? sink;

    /// <summary>
    /// Call once a frame before drawing; <paramref name="looks"/> readies raylib's batch for shapes of
    /// a texture's pattern (null: plain ones) whenever the next shape's differs from the last's.
    /// </summary>
    public void BeginFrame(Action<Texture?> looks)
    {
        useLook = looks;
        lookSet = false;
    }

    /// <summary>The batch's program was changed from outside: the next shape readies its look again.</summary>
    public void ForgetLook() => lookSet = false;

    /// <summary>Light a surface colour for a world normal (0..1 shade).</summary>
    public static float Shade(Vector3 n)
    {
        float sun = MathF.Max(0f, Vector3.Dot(n, Sun));
        float sky = 0.5f + 0.5f * n.Y;
        return MathF.Min(1.06f, 0.46f + 0.42f * sun + 0.2f * sky);
    }

    public void Draw(in DrawCommand c, in ViewProjection view) => Tessellate(in c, in view, view.Depth(c.World.Translation), 0);

    /// <summary>
    /// Tessellates a shape into <paramref name="buffer"/> instead of the batch, in raylib's
    /// mirrored world, with the detail it would have at <paramref name="detailDepth"/>; a box leaves out
    /// the faces in <paramref name="hiddenFaces"/> (bit k for <see cref="BoxFace"/> k).
    /// </summary>
    public void Capture(MeshBuffer buffer, in DrawCommand c, in ViewProjection view, float detailDepth, int hiddenFaces = 0)
    {
        sink = buffer;
        sinkCorner = 0;
        try
        {
            Tessellate(in c, in view, detailDepth, hiddenFaces);
        }
        finally
        {
            sink = null;
        }
    }

    private void Tessellate(in DrawCommand c, in ViewProjection view, float depth, int hiddenFaces)
    {
        switch (c.Kind)
        {
            case DrawKind.Box:
                DrawBox(in c, hiddenFaces);
                break;
            case DrawKind.Plane:
                DrawPlane(in c);
                break;
            case DrawKind.Shadow:
                DrawShadow(in c);
                break;
            default:
                DrawRevolved(in c, in view, depth);
                break;
        }
    }

    private void UseTexture(Texture? t)
    {
        if (sink is not null || (lookSet && ReferenceEquals(t, currentLook)))
        {
            return;
        }
        currentLook = t;
        lookSet = true;
        useLook?.Invoke(t);
    }

    /// <summary>
    /// Face <paramref name="k"/> of a box of half-size <paramref name="h"/> in its own space: its centre,
    /// two half-edges and its outward normal; the faces are +x, −x, +y, −y, +z, −z.
    /// </summary>
    public static (Vector3 Center, Vector3 U, Vector3 V, Vector3 Normal) BoxFace(int k, Vector3 h) => k switch
    {
        0 => (new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), Vector3.UnitX),
        1 => (new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX),
        2 => (new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), Vector3.UnitY),
        3 => (new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), -Vector3.UnitY),
        4 => (new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ),
        _ => (new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), -Vector3.UnitZ),
    };

    public const int BoxFaces = 6;

    // hidden: the faces (bit k for face k) that lie against another box of a chunk, left out.
    private void DrawBox(in DrawCommand c, int hidden)
    {
        Matrix4x4 m = c.World;
        Vector3 h = c.Size * 0.5f;
        bool textured = c.Texture is not null;
        UseTexture(c.Texture);
        CheckLimit(24);
        BeginQuads();
        for (int k = 0; k < BoxFaces; k++)
        {
            if ((hidden & (1 << k)) != 0)
            {
                continue;
            }
            (Vector3 center, Vector3 u, Vector3 v, Vector3 n) = BoxFace(k, h);
            Face(in c, m, center, u, v, n, textured);
        }
        EndQuads();
    }

    private void DrawPlane(in DrawCommand c)
    {
        Vector3 h = new(c.Size.X * 0.5f, 0f, c.Size.Z * 0.5f);
        UseTexture(c.Texture);
        CheckLimit(4);
        BeginQuads();
        Face(in c, c.World, Vector3.Zero, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), Vector3.UnitY, c.Texture is not null);
        EndQuads();
    }

    // One face of a box: centre offset, two half-edge vectors and the face's outward normal.
    private void Face(in DrawCommand c, Matrix4x4 m, Vector3 center, Vector3 u, Vector3 v, Vector3 nLocal, bool textured)
    {
        Vector3 n = SafeNormal(Vector3.TransformNormal(nLocal, m));
        Color color = Lit(c.Color, n, c.Unlit);
        Vector3 p0 = Vector3.Transform(center - u - v, m);
        Vector3 p1 = Vector3.Transform(center + u - v, m);
        Vector3 p2 = Vector3.Transform(center + u + v, m);
        Vector3 p3 = Vector3.Transform(center - u + v, m);
        float su = 0f;
        float sv = 0f;
        if (textured)
        {
            su = Vector3.TransformNormal(u, m).Length() * 2f / TextureTile;
            sv = Vector3.TransformNormal(v, m).Length() * 2f / TextureTile;
        }
        Vector3 cross = Vector3.Cross(p1 - p0, p2 - p0);
        bool outward = Vector3.Dot(cross, n) >= 0f;
        SetColor(color.R, color.G, color.B, color.A);
        if (sink is not null)
        {
            float? under = Underside(p0.Y, p1.Y, p2.Y, p3.Y, outward ? cross.Y : -cross.Y);
            SinkQuad(p0, p1, p2, p3, new Vector2(0, 0), new Vector2(su, 0), new Vector2(su, sv), new Vector2(0, sv), outward, textured, under);
            return;
        }
        Quad(p0, p1, p2, p3, new Vector2(0, 0), new Vector2(su, 0), new Vector2(su, sv), new Vector2(0, sv), outward, textured);
    }

    // A level quad whose front looks straight down is an underside at its height; culled from above it.
    private static float? Underside(float y0, float y1, float y2, float y3, float frontY) =>
        frontY < 0f && y0 == y1 && y1 == y2 && y2 == y3 ? y0 : null;

    private void SinkQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, bool outward, bool textured, float? under)
    {
        MeshBuffer b = sink!;
        int a = b.AddVertex(Mirrored(p0), textured ? t0 : Vector2.Zero, current);
        int i1 = b.AddVertex(Mirrored(p1), textured ? t1 : Vector2.Zero, current);
        int i2 = b.AddVertex(Mirrored(p2), textured ? t2 : Vector2.Zero, current);
        int i3 = b.AddVertex(Mirrored(p3), textured ? t3 : Vector2.Zero, current);
        if (outward)
        {
            b.AddQuad(a, i3, i2, i1, under);
        }
        else
        {
            b.AddQuad(a, i1, i2, i3, under);
        }
    }

    private static Vector3 Mirrored(Vector3 p) => new(-p.X, p.Y, p.Z);

    private void CheckLimit(int vertices)
    {
        if (sink is null)
        {
            Rlgl.CheckRenderBatchLimit(vertices);
        }
    }

    private void BeginQuads()
    {
        if (sink is null)
        {
            Rlgl.Begin(DrawMode.Quads);
        }
    }

    private void EndQuads()
    {
        if (sink is null)
        {
            Rlgl.End();
        }
    }

    private Color current;

    private void SetColor(byte r, byte g, byte b, byte a)
    {
        current = new Color(r, g, b, a);
        if (sink is null)
        {
            Rlgl.Color4ub(r, g, b, a);
        }
    }

    // The x mirror flips the winding, so an outward-wound quad is sent reversed.
    private void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, bool outward, bool textured)
    {
        if (outward)
        {
            V(p0, t0, textured);
            V(p3, t3, textured);
            V(p2, t2, textured);
            V(p1, t1, textured);
        }
        else
        {
            V(p0, t0, textured);
            V(p1, t1, textured);
            V(p2, t2, textured);
            V(p3, t3, textured);
        }
    }

    private void V(Vector3 p, Vector2 t, bool textured)
    {
        if (sink is not null)
        {
            sinkCorners[sinkCorner++] = sink.AddVertex(Mirrored(p), textured ? t : Vector2.Zero, current);
            if (sinkCorner == 4)
            {
                sinkCorner = 0;
                sink.AddQuad(sinkCorners[0], sinkCorners[1], sinkCorners[2], sinkCorners[3]);
            }
            return;
        }
        if (textured)
        {
            Rlgl.TexCoord2f(t.X, t.Y);
        }
        Rlgl.Vertex3f(-p.X, p.Y, p.Z);
    }

    private void DrawShadow(in DrawCommand c)
    {
        const int n = 16;
        Matrix4x4 m = c.World;
        Vector3 center = Vector3.Transform(new Vector3(0f, 0.03f, 0f), m);
        Color inner = ToColor(c.Color);
        Color outer = inner;
        outer.A = 0;
        UseTexture(null);
        CheckLimit(n * 4);
        BeginQuads();
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n;
            float a1 = (i + 1) * MathF.Tau / n;
            Vector3 e0 = Vector3.Transform(new Vector3(MathF.Cos(a0) * c.Size.X * 0.5f, 0.03f, MathF.Sin(a0) * c.Size.Z * 0.5f), m);
            Vector3 e1 = Vector3.Transform(new Vector3(MathF.Cos(a1) * c.Size.X * 0.5f, 0.03f, MathF.Sin(a1) * c.Size.Z * 0.5f), m);
            // Seen from above after the mirror: centre, e0, e1 runs counter-clockwise.
            SetColor(inner.R, inner.G, inner.B, inner.A);
            V(center, Vector2.Zero, false);
            SetColor(outer.R, outer.G, outer.B, outer.A);
            V(e0, Vector2.Zero, false);
            V(e1, Vector2.Zero, false);
            V(e1, Vector2.Zero, false);
        }
        EndQuads();
    }

    /// <summary>The radius in world units of the round part of a revolved shape, which sets how many corners it gets.</summary>
    private static float RoundRadius(DrawKind kind, float rx, float rz, float hy, Matrix4x4 m)
    {
        float sx = Vector3.TransformNormal(Vector3.UnitX, m).Length();
        float sz = Vector3.TransformNormal(Vector3.UnitZ, m).Length();
        if (kind == DrawKind.Sphere)
        {
            float sy = Vector3.TransformNormal(Vector3.UnitY, m).Length();
            return MathF.Max(rx, MathF.Max(rz, hy)) * MathF.Max(sx, MathF.Max(sy, sz));
        }
        return MathF.Max(rx * sx, rz * sz);
    }

    private void DrawRevolved(in DrawCommand c, in ViewProjection view, float viewDepth)
    {
        Matrix4x4 m = c.World;
        Vector3 size = c.Size;
        float rx = size.X * 0.5f;
        float rz = size.Z * 0.5f;
        float hy = size.Y * 0.5f;

        // Detail from the size on screen of what is round: a sphere's radius, or the cross-section
        // of a capsule, cylinder or cone (its length is straight and needs no more corners).
        float worldRadius = RoundRadius(c.Kind, rx, rz, hy, m);
        float depth = MathF.Max(0.1f, viewDepth);
        float px = worldRadius * view.FocalPixels / depth;
        int slices = px < 5f ? 6 : px < 16f ? 8 : px < 60f ? 12 : 18;
        int rings = px < 5f ? 2 : px < 16f ? 3 : px < 60f ? 4 : 6;

        int count = BuildProfile(c.Kind, rx, rz, hy, rings);
        if (count < 2)
        {
            return;
        }
        EnsureTable(slices);

        bool textured = c.Texture is not null;
        int stride = slices + 1;
        for (int k = 0; k < count; k++)
        {
            Profile p = profile[k];
            for (int j = 0; j <= slices; j++)
            {
                float cs = cosTable[j];
                float sn = sinTable[j];
                var local = new Vector3(p.R * rx * cs, p.Y, p.R * rz * sn);
                var ln = new Vector3(p.Nr * cs / MathF.Max(rx, 1e-4f), p.Ny / MathF.Max(hy, 1e-4f), p.Nr * sn / MathF.Max(rz, 1e-4f));
                if (p.Flat)
                {
                    ln = new Vector3(p.Nr * cs, p.Ny, p.Nr * sn);
                }
                int idx = k * stride + j;
                pos[idx] = Vector3.Transform(local, m);
                Vector3 n = SafeNormal(Vector3.TransformNormal(ln, m));
                nrm[idx] = n;
                col[idx] = Lit(c.Color, n, c.Unlit);
                if (textured)
                {
                    uv[idx] = new Vector2(j / (float)slices * 2f, p.V);
                }
            }
        }

        if (sink is not null)
        {
            Array.Fill(gridVertex, -1, 0, count * stride);
        }
        UseTexture(c.Texture);
        int tris = (count - 1) * slices * 2;
        CheckLimit(tris * 2);
        BeginQuads();
        for (int k = 0; k < count - 1; k++)
        {
            if (profile[k].Seam)
            {
                // Two profile points at one place with different normals make a hard edge, not a band.
                continue;
            }
            for (int j = 0; j < slices; j++)
            {
                int a = k * stride + j;
                int b = (k + 1) * stride + j;
                int cIdx = (k + 1) * stride + j + 1;
                int d = k * stride + j + 1;
                Cell(a, b, cIdx, d, textured);
            }
        }
        EndQuads();
    }

    // One cell of the surface, a→b→c→d around it; at a pole two corners coincide.
    private void Cell(int a, int b, int c, int d, bool textured)
    {
        Vector3 pa = pos[a];
        Vector3 n = nrm[a] + nrm[b] + nrm[c] + nrm[d];
        Vector3 cross = Vector3.Cross(pos[b] - pa, pos[c] - pa);
        if (cross.LengthSquared() < 1e-14f)
        {
            cross = Vector3.Cross(pos[c] - pa, pos[d] - pa);
            if (cross.LengthSquared() < 1e-14f)
            {
                return;
            }
        }
        // Sent reversed when outward-wound, because the x mirror flips the winding.
        bool outward = Vector3.Dot(cross, n) >= 0f;
        if (sink is not null)
        {
            float? under = Underside(pa.Y, pos[b].Y, pos[c].Y, pos[d].Y, outward ? cross.Y : -cross.Y);
            if (outward)
            {
                sink.AddQuad(Shared(a, textured), Shared(d, textured), Shared(c, textured), Shared(b, textured), under);
            }
            else
            {
                sink.AddQuad(Shared(a, textured), Shared(b, textured), Shared(c, textured), Shared(d, textured), under);
            }
            return;
        }
        if (outward)
        {
            Emit(a, textured);
            Emit(d, textured);
            Emit(c, textured);
            Emit(b, textured);
        }
        else
        {
            Emit(a, textured);
            Emit(b, textured);
            Emit(c, textured);
            Emit(d, textured);
        }
    }

    // A point of the surface's grid, put into the buffer once for every cell round it.
    private int Shared(int i, bool textured)
    {
        int k = gridVertex[i];
        if (k < 0)
        {
            Color c = col[i];
            k = sink!.AddVertex(Mirrored(pos[i]), textured ? uv[i] : Vector2.Zero, c);
            gridVertex[i] = k;
        }
        return k;
    }

    private void Emit(int i, bool textured)
    {
        Color k = col[i];
        SetColor(k.R, k.G, k.B, k.A);
        V(pos[i], textured ? uv[i] : Vector2.Zero, textured);
    }

    // The outline of a shape of revolution from top to bottom: radius factor, height, normal.
    private int BuildProfile(DrawKind kind, float rx, float rz, float hy, int rings)
    {
        int n = 0;
        switch (kind)
        {
            case DrawKind.Sphere:
                {
                    int steps = rings * 2;
                    for (int i = 0; i <= steps; i++)
                    {
                        float phi = MathF.PI * i / steps;
                        float r = MathF.Sin(phi);
                        float y = MathF.Cos(phi);
                        profile[n++] = new Profile(r, y * hy, r, y, i / (float)steps, false, false);
                    }
                    break;
                }
            case DrawKind.Capsule:
                {
                    // Round ends as deep as the smaller radius allows; a straight middle.
                    float cap = MathF.Min(MathF.Min(rx, rz), hy);
                    float mid = hy - cap;
                    for (int i = 0; i <= rings; i++)
                    {
                        float phi = MathF.PI * 0.5f * i / rings;
                        float r = MathF.Sin(phi);
                        float y = MathF.Cos(phi);
                        profile[n++] = new Profile(r, mid + y * cap, r, y, 0.5f * i / rings, false, true);
                    }
                    for (int i = 0; i <= rings; i++)
                    {
                        float phi = MathF.PI * 0.5f + MathF.PI * 0.5f * i / rings;
                        float r = MathF.Sin(phi);
                        float y = MathF.Cos(phi);
                        profile[n++] = new Profile(r, -mid + y * cap, r, y, 0.5f + 0.5f * i / rings, false, true);
                    }
                    break;
                }
            case DrawKind.Cylinder:
                profile[n++] = new Profile(0f, hy, 0f, 1f, 0f, false, true);
                profile[n++] = new Profile(1f, hy, 0f, 1f, 0.1f, true, true);
                profile[n++] = new Profile(1f, hy, 1f, 0f, 0.1f, false, true);
                profile[n++] = new Profile(1f, -hy, 1f, 0f, 0.9f, true, true);
                profile[n++] = new Profile(1f, -hy, 0f, -1f, 0.9f, false, true);
                profile[n++] = new Profile(0f, -hy, 0f, -1f, 1f, false, true);
                break;
            case DrawKind.Cone:
                {
                    // The slant's normal leans up by the cone's steepness.
                    float slope = MathF.Atan2(MathF.Max(rx, rz), 2f * hy);
                    float nr = MathF.Cos(slope);
                    float ny = MathF.Sin(slope);
                    profile[n++] = new Profile(0f, hy, nr, ny, 0f, false, true);
                    profile[n++] = new Profile(1f, -hy, nr, ny, 0.9f, true, true);
                    profile[n++] = new Profile(1f, -hy, 0f, -1f, 0.9f, false, true);
                    profile[n++] = new Profile(0f, -hy, 0f, -1f, 1f, false, true);
                    break;
                }
        }
        return n;
    }

    private void EnsureTable(int slices)
    {
        if (slices == tableSlices)
        {
            return;
        }
        for (int j = 0; j <= slices; j++)
        {
            float a = MathF.Tau * j / slices;
            cosTable[j] = MathF.Cos(a);
            sinTable[j] = MathF.Sin(a);
        }
        tableSlices = slices;
    }

    private static Color Lit(Rgba c, Vector3 n, bool unlit)
    {
        float k = unlit ? 1f : Shade(n);
        return new Color(
            (byte)Math.Clamp((int)(c.R * k * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.G * k * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * k * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
    }

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;

    /// <summary>
    /// A point of the outline: radius factor, height, normal (radial, up), texture row,
    /// whether it starts a hard edge with the next point, and whether its normal is used as is.
    /// </summary>
    private readonly record struct Profile(float R, float Y, float Nr, float Ny, float V, bool Seam, bool Flat);
}
