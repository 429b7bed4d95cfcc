/*
 * Emits a character into a DrawList with and without each hat and picks out the hat's parts by a
 * colour given to nothing else, then compares their heights with the head's.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>What a character wears on its head, as the rig draws it.</summary>
public sealed class CharacterRigTests
{
    private static readonly Rgba HatColor = new(0.1f, 0.9f, 0.2f);

    public static TheoryData<string> HatNames() => new(Hats.All.Select(h => h.Name));

    private static DrawList Draw(Headwear? hat)
    {
        var list = new DrawList();
        new CharacterRig().Emit(list, new CharacterModel { Hat = hat, HatColor = HatColor }, Matrix4x4.Identity, castShadow: false);
        return list;
    }

    [Theory]
    [MemberData(nameof(HatNames))]
    public void EveryHatIsDrawnInItsColourOnTopOfTheHead(string name)
    {
        Headwear hat = Hats.All.Single(h => h.Name == name);
        DrawList bare = Draw(null);
        DrawList worn = Draw(hat);

        // If the bare character used this colour, the filter below would take body parts for hat
        // parts.
        Assert.DoesNotContain(bare.AsSpan().ToArray(), c => c.Color == HatColor);
        DrawCommand[] parts = worn.AsSpan().ToArray().Where(c => c.Color == HatColor).ToArray();
        Assert.NotEmpty(parts);
        // The head is recognised by its size, a sphere of 0.42; resizing it in the rig makes First
        // throw here.
        float headY = worn.AsSpan().ToArray().First(c => c.Kind == DrawKind.Sphere && c.Size == new Vector3(0.42f)).World.Translation.Y;
        Assert.All(parts, c => Assert.True(c.World.Translation.Y > headY, $"a {hat} part sits at {c.World.Translation.Y}, below the head's middle at {headY}"));
    }
}
