/*
 * Draws a character bare-headed and again with each listed hat, then finds the hat's parts by
 * colour to check that they exist and sit above the middle of the head.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>What a character wears on its head, as the rig draws it.</summary>
public sealed class CharacterRigTests
{
    /// <summary>
    /// Must differ from the colours a bare character draws, because colour alone tells hat parts
    /// from the rest.
    /// </summary>
    private static readonly Rgba HatColor = new(0.1f, 0.9f, 0.2f);

    private static DrawList Draw(Headwear hat)
    {
        var list = new DrawList();
        new CharacterRig().Emit(list, new CharacterModel { Hat = hat, HatColor = HatColor }, Matrix4x4.Identity, castShadow: false);
        return list;
    }

    [Theory]
    [InlineData(Headwear.Cap)]
    [InlineData(Headwear.Beanie)]
    [InlineData(Headwear.TopHat)]
    [InlineData(Headwear.PartyHat)]
    [InlineData(Headwear.Cowboy)]
    public void EveryHatIsDrawnInItsColourOnTopOfTheHead(Headwear hat)
    {
        DrawList bare = Draw(Headwear.None);
        DrawList worn = Draw(hat);

        Assert.DoesNotContain(bare.AsSpan().ToArray(), c => c.Color == HatColor);
        DrawCommand[] parts = worn.AsSpan().ToArray().Where(c => c.Color == HatColor).ToArray();
        Assert.NotEmpty(parts);
        // The head is the first sphere of size 0.42; resizing it in the rig makes First throw
        // here.
        float headY = worn.AsSpan().ToArray().First(c => c.Kind == DrawKind.Sphere && c.Size == new Vector3(0.42f)).World.Translation.Y;
        Assert.All(parts, c => Assert.True(c.World.Translation.Y > headY, $"a {hat} part sits at {c.World.Translation.Y}, below the head's middle at {headY}"));
    }
}
