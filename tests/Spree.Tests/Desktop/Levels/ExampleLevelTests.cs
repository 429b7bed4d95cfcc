using System.Text.Json;
using Spree.Game;

namespace Spree.Tests.Desktop;

/// <summary>
/// The levels written from docs/levels.md alone: a full example (canal-loop.json) and one of every
/// documented least value (minimum.json), and one of the boost zone, the sweeper, the wind zone
/// and the doubling gate together (new-kinds.json). The checker takes each, by file and in a folder, and an
/// autoplay race on each ends.
/// </summary>
public sealed class ExampleLevelTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spree-example-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("canal-loop.json")]
    [InlineData("minimum.json")]
    [InlineData("new-kinds.json")]
    public void TheDocumentedExamplePassesTheCheckerAndAnAutoplayRaceOnItEnds(string example)
    {
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        string file = Path.Combine(levels, example);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Examples", example), file);
        var said = new StringWriter();

        Assert.True(LevelValidation.ValidateLevels(file, said) == 0, said.ToString());
        Assert.Equal($"{example}: (file): checked, no problems", said.ToString().TrimEnd());
        said = new StringWriter();
        Assert.True(LevelValidation.ValidateLevels(levels, said) == 0, said.ToString());

        SpreeProcess.Result r = SpreeProcess.Run(ReplayTests.Args(dir, "--headless", "--autoplay", "--seed", "2", "--races", "1", "--levels", levels, "--report"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Played, not refused for the built-in levels.
        Assert.DoesNotContain("refused", r.Stderr);
        using JsonDocument report = JsonDocument.Parse(r.StdoutLines.Single());
        JsonElement race = report.RootElement.GetProperty("races").EnumerateArray().Single();
        Assert.Contains(race.GetProperty("outcome").GetString(), new[] { "won", "lost" });
        Assert.Equal(0, race.GetProperty("level").GetInt32());
        Assert.Equal(example, race.GetProperty("file").GetString());
    }
}
