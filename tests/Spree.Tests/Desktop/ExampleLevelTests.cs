/*
 * Puts the example level alone in a temporary folder, runs the checker on it, then has the game
 * play one seeded autoplay race there and reads the report.
 */
using System.Text.Json;
using Spree.Game;

namespace Spree.Tests.Desktop;

/// <summary>The level written from docs/levels.md alone: the checker takes it and a race on it ends.</summary>
public sealed class ExampleLevelTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spree-example-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheDocumentedExamplePassesTheCheckerAndAnAutoplayRaceOnItEnds()
    {
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        // The only file in the folder, which is why the race must report level 0 below.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Examples", "canal-loop.json"), Path.Combine(levels, "canal-loop.json"));
        var said = new StringWriter();

        // What the checker wrote becomes the failure message.
        Assert.True(LevelValidation.ValidateLevels(levels, said) == 0, said.ToString());

        SpreeProcess.Result r = SpreeProcess.Run(ReplayTests.Args(dir, "--headless", "--autoplay", "--seed", "2", "--races", "1", "--levels", levels, "--report"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Played, not refused for the built-in levels.
        Assert.DoesNotContain("refused", r.Stderr);
        using JsonDocument report = JsonDocument.Parse(r.StdoutLines.Single());
        // Single also fails the test if the report holds no race or more than one.
        JsonElement race = report.RootElement.GetProperty("races").EnumerateArray().Single();
        Assert.Contains(race.GetProperty("outcome").GetString(), new[] { "won", "lost" });
        Assert.Equal(0, race.GetProperty("level").GetInt32());
    }
}
