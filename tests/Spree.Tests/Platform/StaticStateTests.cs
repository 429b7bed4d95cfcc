using Spree.Platform;

namespace Spree.Tests.Platform;

public sealed class StaticStateTests
{
    /// <summary>The only statics the engine core may keep: caches that every engine may share, with the reason.</summary>
    private static readonly Dictionary<string, string> Shared = new()
    {
        ["Spree.Platform.Component.MethodCache"] = "a type's methods by name, filled under a lock; the same whoever asks first",
        ["Spree.Platform.Engine.StepsCache"] = "which frame steps a component type overrides, filled under a lock; the same whoever asks first",
        ["Spree.Platform.CopiedReferences.FieldCache"] = "a component type's fields, filled under a lock; the same whoever asks first",
        ["Spree.Platform.Wait.Cache"] = "immutable waits per duration in a concurrent dictionary",
    };

    [Fact]
    public void EveryOtherPieceOfEngineStateLivesOnTheEngine()
    {
        List<string> statics = MutableStatics.In(typeof(Engine).Assembly).Select(MutableStatics.NameOf).ToList();

        string[] unlisted = statics.Except(Shared.Keys).ToArray();
        Assert.True(unlisted.Length == 0, "statics every engine in the process shares: " + string.Join(", ", unlisted));
        // A cache that went away leaves the list too.
        Assert.Empty(Shared.Keys.Except(statics));
    }
}
