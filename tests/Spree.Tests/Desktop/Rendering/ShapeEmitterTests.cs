using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Platform;
using static Spree.Tests.Desktop.WalkScenes;

namespace Spree.Tests.Desktop;

public sealed class ShapeEmitterTests
{
    // A small box (a sphere of radius 0.75 round it) seen from the origin without settled scenery; a resting one is
    // judged by the sphere it came to rest with.
    [Theory]
    [InlineData(0f, 10f, 1f, false, 1f)]
    [InlineData(0f, -10f, 1f, false, 0f)] // behind the camera
    [InlineData(0f, 10f, 0.002f, false, 0f)] // faded out of sight
    [InlineData(0f, 0.5f, 1f, false, 0f)] // at the camera
    [InlineData(0f, 1.8f, 1f, false, 0.5f)] // coming near: half faded
    [InlineData(0f, 10f, 1f, true, 0f)] // in view, but it rested behind the camera
    public void AShapeIsDrawnInViewAndFadesAsItComesNear(float x, float z, float alpha, bool restedBehind, float drawnAlpha)
    {
        Engine e = NewEngine(_ => { });
        var list = new DrawList();
        var emitter = new ShapeEmitter(list);
        emitter.Begin(View(e), 1000f, 0.0, scenery: null);
        var shape = new MeshShape { Size = new Vector3(0.5f), Color = new Rgba(1f, 1f, 1f, alpha) };
        StaticScenery.Entry? settled = null;

        emitter.EmitShape(shape, Matrix4x4.CreateTranslation(x, 0f, z), ref settled, resting: restedBehind, new Vector3(0f, 0f, -10f), 0.5f);

        Assert.Equal(drawnAlpha > 0f ? 1 : 0, list.Count);
        if (drawnAlpha > 0f)
        {
            Assert.Equal(drawnAlpha, list[0].Color.A, 1);
            Assert.Equal(new Vector3(x, 0f, z), list[0].World.Translation);
        }
    }

    // Twelve particles, two boxes a banknote; a burst is drawn through its life, a looping one always.
    [Theory]
    [InlineData(false, false, 0.5, 12)]
    [InlineData(false, false, 1.5, 0)]
    [InlineData(true, false, 7.5, 12)]
    [InlineData(false, true, 0.2, 24)]
    public void ABurstDrawsItsParticlesThroughItsLife(bool loop, bool banknotes, double age, int commands)
    {
        ParticleBurst burst = null!;
        Engine e = NewEngine(e => burst = Add(e, "Burst", new ParticleBurst { Count = 12, Lifetime = 1f, Speed = 0.5f, Gravity = 0f, Loop = loop, Banknotes = banknotes }, new Vector3(0, 0, 10)).GetComponent<ParticleBurst>()!);
        var list = new DrawList();
        var emitter = new ShapeEmitter(list);
        emitter.Begin(View(e), 1000f, burst.StartTime + age, scenery: null);

        emitter.EmitParticles(burst, Matrix4x4.CreateTranslation(0, 0, 10));

        Assert.Equal(commands, list.Count);
        foreach (DrawCommand c in list.AsSpan())
        {
            Assert.True(Vector3.Distance(c.World.Translation, new Vector3(0, 0, 10)) < 1.5f, "near the burst's place");
            Assert.True(c.Unlit);
        }
    }

    [Fact]
    public void TheSameBurstAtTheSameTimeDrawsTheSameParticles()
    {
        ParticleBurst burst = null!;
        Engine e = NewEngine(e => burst = Add(e, "Burst", new ParticleBurst { Count = 8 }, new Vector3(0, 0, 10)).GetComponent<ParticleBurst>()!);
        DrawCommand[] At(double t)
        {
            var list = new DrawList();
            var emitter = new ShapeEmitter(list);
            emitter.Begin(View(e), 1000f, burst.StartTime + t, scenery: null);
            emitter.EmitParticles(burst, Matrix4x4.CreateTranslation(0, 0, 10));
            return list.AsSpan().ToArray();
        }

        Assert.Equal(At(0.3).Select(c => c.World), At(0.3).Select(c => c.World));
        Assert.NotEqual(At(0.3).Select(c => c.World), At(0.4).Select(c => c.World));
    }
}
