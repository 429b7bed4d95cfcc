using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The world's solid things as draw commands: shapes (or, once settled, their place in the
/// scenery's chunks), characters through their rig, and particle bursts. Out of view, faded out
/// or too near the camera, a thing makes no command.
/// </summary>
internal sealed class ShapeEmitter
{
    /// <summary>Shapes up to this radius fade as they come near the camera; bigger ones are scenery.</summary>
    public const float NearFadeMaxRadius = 2.5f;

    /// <summary>How far any part of a character (arms raised in a win jump, lying after a fall) reaches from a point at its waist, in heights.</summary>
    public const float CharacterReach = 1.5f;

    private readonly DrawList list;
    private readonly CharacterRig rig = new();
    private StaticScenery? scenery;
    private float cullDistance;
    private double time;

    // Kept in a field: a method called on a property's value would copy the view each time.
    private ViewProjection view;

    public ShapeEmitter(DrawList list) => this.list = list;

    /// <summary>Opacity of a small thing whose nearest surface is <paramref name="gap"/> from the camera: 0 within 0.3, 1 from 1.8.</summary>
    public static float NearFade(float gap) => MathX.Clamp01((gap - 0.3f) / 1.5f);

    /// <summary>The radius of a sphere round a box of <paramref name="size"/> placed by <paramref name="placed"/>: every shape fits in its transformed half-size box.</summary>
    public static float BoundingRadius(Vector3 size, in Matrix4x4 placed)
    {
        Vector3 h = size * 0.5f;
        return MathF.Abs(h.X) * new Vector3(placed.M11, placed.M12, placed.M13).Length()
            + MathF.Abs(h.Y) * new Vector3(placed.M21, placed.M22, placed.M23).Length()
            + MathF.Abs(h.Z) * new Vector3(placed.M31, placed.M32, placed.M33).Length();
    }

    /// <summary>A frame seen through <paramref name="view"/> at game time <paramref name="time"/>; settled shapes go to <paramref name="scenery"/> when there is one.</summary>
    public void Begin(in ViewProjection view, float cullDistance, double time, StaticScenery? scenery)
    {
        this.view = view;
        this.cullDistance = cullDistance;
        this.time = time;
        this.scenery = scenery;
    }

    /// <summary>
    /// A shape in a chunk whose node has not moved and whose look is as it was stays in its chunk
    /// without its command being made again, unless the camera came near enough to fade it.
    /// </summary>
    public bool StillSettled(MeshShape m, StaticScenery.Entry? e, bool moved)
    {
        if (moved || scenery is null || e is null || !e.Holds(m) || e.Chunk is null || e.Shape != new ShapeLook(m))
        {
            return false;
        }
        return !(e.Radius < NearFadeMaxRadius && NearFade(Vector3.Distance(e.Look.World.Translation, view.Position) - e.Radius) < 1f);
    }

    /// <summary>
    /// The shape's command, or its entry in the settled scenery. <paramref name="restCenter"/> and
    /// <paramref name="restRadius"/> are the sphere it came to rest with, when <paramref name="resting"/>.
    /// </summary>
    public void EmitShape(MeshShape m, in Matrix4x4 world, ref StaticScenery.Entry? settled, bool resting, Vector3 restCenter, float restRadius)
    {
        Rgba color = m.Color;
        Texture? texture = null;
        if (m.Material is not null)
        {
            Rgba mc = m.Material.Color;
            color = new Rgba(color.R * mc.R, color.G * mc.G, color.B * mc.B, color.A * mc.A);
            texture = m.Material.MainTexture;
        }
        if (color.A <= 0.003f)
        {
            // Gone from sight: it leaves its chunk too.
            if (settled is not null)
            {
                scenery?.Forget(m, settled);
                settled = null;
            }
            return;
        }
        // Most of a track lies behind the camera or off the picture's sides: those shapes cost
        // vertices and are never seen. A resting shape keeps the sphere it came to rest with
        // (the same numbers as worked out here), so one out of view costs no matrix.
        if (scenery is null && resting && !view.SphereVisible(restCenter, restRadius, cullDistance))
        {
            return;
        }
        // Most shapes sit at their node (a pile's box, its ribbons): their matrix is the node's.
        Vector3 offset = m.Offset;
        Matrix4x4 placed = offset == Vector3.Zero ? world : Matrix4x4.CreateTranslation(offset) * world;
        float radius = BoundingRadius(m.Size, in placed);
        bool small = radius < NearFadeMaxRadius;
        // Something small flying at the camera would cross the near plane as a huge flat shape: it
        // fades out before it gets there.
        float near = small ? NearFade(Vector3.Distance(placed.Translation, view.Position) - radius) : 1f;
        DrawKind kind = ToDrawKind(m.Kind);
        Vector3 size = m.Size;
        bool unlit = m.Unlit;
        // A plane is the ground the rest stands on: one quad, drawn after the solid things (see the
        // renderer), so it stays out of the chunks.
        if (scenery is not null && kind != DrawKind.Plane && scenery.Observe(m, ref settled, kind, in placed, size, color, texture, unlit, radius, near < 1f || color.A < 0.995f))
        {
            return;
        }
        if (near <= 0f || !view.SphereVisible(placed.Translation, radius, cullDistance))
        {
            return;
        }
        ref DrawCommand c = ref list.Add(kind);
        c.World = placed;
        c.Size = size;
        c.Color = small ? color.WithAlpha(color.A * near) : color;
        c.Texture = texture;
        c.Unlit = unlit;
    }

    /// <summary>
    /// A character's commands, marked to show through when it does and made see-through below full opacity. One wholly behind the camera or
    /// beyond a side of the picture makes none; fogged ones are still drawn, as they always were.
    /// </summary>
    public void EmitCharacter(CharacterModel cm, in Matrix4x4 world)
    {
        float height = cm.Height > 0f ? cm.Height : 1.7f;
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        Vector3 waist = Vector3.Transform(new Vector3(0f, height * 0.5f, 0f), world);
        if (!view.SphereVisible(waist, height * CharacterReach * scale))
        {
            return;
        }
        int first = list.Count;
        rig.Emit(list, cm, world, castShadow: cm.CastsShadow);
        if (cm.ShowsThrough)
        {
            for (int i = first; i < list.Count; i++)
            {
                list[i].ShowsThrough = true;
            }
        }
        // Below full opacity (the best run's ghost) the whole character is drawn see-through.
        if (cm.Opacity < 1f)
        {
            float opacity = MathX.Clamp01(cm.Opacity);
            for (int i = first; i < list.Count; i++)
            {
                list[i].Color = list[i].Color.WithAlpha(list[i].Color.A * opacity);
            }
        }
    }

    /// <summary>A burst's particles at this frame's time: each its own hashed heading, speed, size and colour.</summary>
    public void EmitParticles(ParticleBurst p, in Matrix4x4 world)
    {
        float life = p.Lifetime > 0.01f ? p.Lifetime : 0.01f;
        float age = (float)(time - p.StartTime);
        if (age < 0f || (!p.Loop && age > life) || p.Count <= 0)
        {
            return;
        }
        Vector3 origin = world.Translation;
        DrawKind kind = p.Kind == ShapeKind.Sphere ? DrawKind.Sphere : DrawKind.Box;
        int count = Math.Min(p.Count, 512);
        for (int i = 0; i < count; i++)
        {
            uint h = Hash((uint)p.Seed, (uint)i);
            float r0 = Unit(h);
            float r1 = Unit(h = Hash(h, 1));
            float r2 = Unit(h = Hash(h, 2));
            float r3 = Unit(h = Hash(h, 3));
            float t = age;
            if (p.Loop)
            {
                // A looping burst emits continuously: each particle runs its own staggered life.
                t = (age + r3 * life) % life;
            }
            float f = t / life;
            float heading = r0 * MathF.Tau;
            float elevation = (20f + r1 * 65f) * MathX.Deg2Rad;
            float speed = p.Speed * (0.45f + 0.55f * r2);
            var v = new Vector3(MathF.Cos(elevation) * MathF.Cos(heading), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(heading)) * speed;
            Vector3 pos = origin + v * t + new Vector3(0f, -0.5f * p.Gravity * t * t, 0f);
            float fade = f > 0.7f ? 1f - (f - 0.7f) / 0.3f : 1f;
            Rgba a = p.Color;
            Rgba b = p.Color2;
            float mix = r1;
            var color = new Rgba(a.R + (b.R - a.R) * mix, a.G + (b.G - a.G) * mix, a.B + (b.B - a.B) * mix, (a.A + (b.A - a.A) * mix) * fade);
            if (p.Banknotes)
            {
                // Paper has drag: the note drifts down at its own pace and sways as it falls.
                pos = origin + v * (0.6f * t) + new Vector3(MathF.Sin(t * (2.5f + 2f * r2) + r0 * 6f) * 0.35f, -0.5f * p.Gravity * 0.45f * t * t, 0f);
            }
            color = color.WithAlpha(color.A * NearFade(Vector3.Distance(pos, view.Position) - p.Size));
            if (color.A <= 0.01f)
            {
                continue;
            }
            if (p.Banknotes)
            {
                EmitBanknote(pos, t, r0, r2, p.Size, color);
                continue;
            }
            float size = p.Size * (1f - 0.6f * f) * (0.7f + 0.6f * r3);
            ref DrawCommand c = ref list.Add(kind);
            c.World = Matrix4x4.CreateFromYawPitchRoll(t * (3f + 6f * r0), t * (2f + 5f * r2), 0f) * Matrix4x4.CreateTranslation(pos);
            c.Size = new Vector3(size);
            c.Color = color;
            c.Unlit = true;
        }
    }

    private static DrawKind ToDrawKind(ShapeKind k) => k switch
    {
        ShapeKind.Sphere => DrawKind.Sphere,
        ShapeKind.Capsule => DrawKind.Capsule,
        ShapeKind.Cylinder => DrawKind.Cylinder,
        ShapeKind.Cone => DrawKind.Cone,
        ShapeKind.Plane => DrawKind.Plane,
        _ => DrawKind.Box,
    };

    private static uint Hash(uint a, uint b)
    {
        uint h = a * 0x9E3779B1u ^ (b + 0x7F4A7C15u) * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    private static float Unit(uint h) => (h & 0xFFFFFF) / 16777216f;

    // A note twice as long as wide, a paler panel in its middle, tumbling like a leaf.
    private void EmitBanknote(Vector3 pos, float t, float r0, float r2, float size, Rgba color)
    {
        float rock = MathF.Sin(t * (4f + 3f * r2) + r0 * 9f) * 0.9f;
        Matrix4x4 world = Matrix4x4.CreateFromYawPitchRoll(r0 * MathF.Tau + t * 1.5f, 0.5f + rock, rock * 0.6f) * Matrix4x4.CreateTranslation(pos);
        ref DrawCommand note = ref list.Add(DrawKind.Box);
        note.World = world;
        note.Size = new Vector3(size * 2f, size * 0.06f, size);
        note.Color = color;
        note.Unlit = true;
        ref DrawCommand seal = ref list.Add(DrawKind.Box);
        seal.World = Matrix4x4.CreateTranslation(0f, size * 0.035f, 0f) * world;
        seal.Size = new Vector3(size * 1.1f, size * 0.02f, size * 0.62f);
        seal.Color = new Rgba(0.86f, 0.95f, 0.82f, color.A);
        seal.Unlit = true;
    }
}
