/*
 * Gives other tests two measurements of a level: the record of a full race on it, and the number
 * of components its track builds. The race goes through the game's own loading from a folder, with
 * autoplay at the controls, and is checked against limits the level states about itself. The
 * component count skips the game and calls the track builder on a bare engine.
 */
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>Plays one headless autoplay race on a level file, in this process, and checks that it ends in the time its length needs.</summary>
public static class LevelRaces
{
    /// <summary>
    /// The level must be what the bytes parse to, since its length, item count and limits are what
    /// the race is held to. The name becomes a file name in a temporary folder and must come back
    /// in the race record. One seed drives both the harness and the autoplayer.
    /// </summary>
    public static RaceRecord PlayToTheEnd(string name, byte[] bytes, LevelData level, float skill = 0.85f, int seed = 7)
    {
        string dir = Directory.CreateTempSubdirectory("spree-race-").FullName;
        try
        {
            // The new folder holds only this file, which is why exactly one level may be found
            // below.
            File.WriteAllBytes(Path.Combine(dir, name), bytes);
            var h = new GameHarness(seed: seed, options: new GameOptions { LevelsDirectory = dir, Autoplay = true, AutoplaySeed = seed, AutoplaySkill = skill });
            LevelData played = Assert.Single(h.Run.Levels.Get(h.Engine, dir));
            Assert.Equal((level.TotalLength, level.Items.Count), (played.TotalLength, played.Items.Count));
            // Frames at 60 a second, rounded down: 45.51 seconds would allow 2730. The ten extra
            // seconds of the wait below are not part of this bound.
            int bound = (int)(60 * level.MostRaceSeconds);
            // The menus before the race take a few seconds of their own.
            Assert.True(h.StepUntil(() => h.Run.Races.Count > 0, level.MostRaceSeconds + 10f), $"{name}: no race ended in {level.MostRaceSeconds + 10f} s");
            RaceRecord race = h.Run.Races[0];
            Assert.True(race.Frames <= bound, $"{name}: a race of {race.Frames} frames (bound {bound})");
            Assert.Contains(race.Outcome, new[] { "won", "lost" });
            Assert.Equal(name, race.File);
            Assert.True(race.Player >= 0 && race.Bot >= 0, $"{name}: valuations {race.Player} and {race.Bot}");
            Assert.InRange(race.Boxes, 0, level.MostBoxes);
            // A win pays ten coins a box, so 7 boxes give 70, and a loss pays nothing.
            Assert.Equal(race.Outcome == "won" ? 10 * race.Boxes : 0, race.Coins);
            Assert.True(GamesManager.CoinValue >= 0);
            return race;
        }
        finally
        {
            // Runs when an assertion fails as well, so failed races leave no folders behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    public static int BuiltComponents(LevelData level)
    {
        var e = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);
        VirtualCamera camera = e.CreateObject("FinaleCamera").AddComponent(new VirtualCamera());
        // Read after the camera is added, so the camera is left out of the count. The finale kit
        // is made after this point, so any component it adds is included.
        int before = e.ComponentCount;
        TrackBuilder.Build(e, level, 0, new Material("Road", Rgba.White), new Material("Edge", Rgba.White), FinaleSceneBuilder.Kit(e, camera));
        return e.ComponentCount - before;
    }
}
