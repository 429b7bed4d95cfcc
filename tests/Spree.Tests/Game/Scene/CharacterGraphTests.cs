/*
 * Checks that the animation graphs of runner, carrier and thief have a pose for each of their
 * states, and that the runner's blend value is what its animator reports as lean.
 */
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Scene;

[Collection(GameStateCollection.Name)]
public class CharacterGraphTests
{
    public static TheoryData<string> Graphs() => new() { "runner", "carrier", "thief" };

    /// <summary>
    /// An unknown name falls through to the thief graph; the name check in the test then fails, so
    /// a new graph needs its own arm here.
    /// </summary>
    private static AnimatorGraph Graph(string name) => name switch
    {
        "runner" => RunnerBuilder.RunnerGraph,
        "carrier" => RunnerBuilder.CarrierGraph,
        _ => HazardBuilder.ThiefGraph,
    };

    // A state without a pose would be drawn standing still, whatever it is meant to show.
    [Theory]
    [MemberData(nameof(Graphs))]
    public void EveryStateOfTheGamesGraphsDeclaresItsPose(string name)
    {
        AnimatorGraph graph = Graph(name);
        Assert.Equal(name, graph.Name);
        Assert.All(graph.States, state => Assert.True(graph.HasPose(state), $"{name} state '{state}' has no pose"));
    }

    [Fact]
    public void TheRunnersLeanIsTheBlendTheGameSteersWith()
    {
        var h = new GameHarness();
        h.Step();
        Animator runner = h.Player.animator;
        runner.SetFloat(RunnerAnimator.Blend, 0.25f);

        Assert.Equal(0.25f, runner.Lean);
        // A carrier's animator must not pick up the runner's lean.
        Assert.Equal(0f, h.Player.StakerPlayer[0].GetComponent<Animator>()!.Lean);
    }
}
