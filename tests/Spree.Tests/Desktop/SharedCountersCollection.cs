namespace Spree.Tests.Desktop;

/// <summary>
/// Tests that read a counter every engine shares (<c>ShapeLooks.Version</c>, moved by any shape's
/// or material's look anywhere in the process): xunit runs this collection on its own, after the
/// others, so that another test changing a look cannot show up as a walk that looked again.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedCountersCollection
{
    public const string Name = "Counters shared between engines";
}
