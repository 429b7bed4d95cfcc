using System.Diagnostics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Platform;

/// <summary>
/// The test assembly run as a program: with "--race-save-loop PREFS LEVELS" it plays the game
/// headless with the autoplay on the level folder LEVELS, its preferences in the file PREFS, and
/// says what the store held at the start and what each save carries, before and after it (with
/// the save's length in stopwatch ticks): the wallet, the level's best margin, and the race's
/// credit and finale bonus as the game worked them out. Once a save has changed the wallet it
/// stops and waits to be killed, so a kill that comes late still finds that save the last one.
/// </summary>
public static class RaceSaveChild
{
    public const string Switch = "--race-save-loop";

    public static int Run(string prefsFile, string levels, int seed)
    {
        var log = new MemoryLog();
        var prefs = new TellingPreferences(new FilePreferences(prefsFile, log));
        Console.Out.WriteLine($"start {prefs.State}");
        GameStatics.ResetAll();
        var engine = new Engine(new EngineServices
        {
            Log = log,
            Prefs = prefs,
            Resources = new ResourceStore(typeof(SpreeGame).Assembly, "Spree"),
        }, seed);
        GameRun run = SpreeGame.Install(engine, new GameOptions { Autoplay = true, AutoplaySeed = seed, LevelsDirectory = levels });
        engine.LoadSceneNow();
        while (true)
        {
            run.BeforeFrame();
            engine.Step(1f / 60f);
        }
    }

    /// <summary>The store as the game sees it, saying every save.</summary>
    private sealed class TellingPreferences(FilePreferences file) : IPreferences
    {
        private readonly int startCoins = file.GetInt(PrefKeys.Coin);

        public string State => $"{file.GetInt(PrefKeys.Coin)} {file.GetInt(PrefKeys.BestMarginPrefix + "level01", int.MinValue)}";

        public bool LastSaveFailed => file.LastSaveFailed;

        public bool HasKey(string key) => file.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => file.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => file.SetInt(key, value);

        public string GetString(string key, string defaultValue = "") => file.GetString(key, defaultValue);

        public void SetString(string key, string value) => file.SetString(key, value);

        public void DeleteKey(string key) => file.DeleteKey(key);

        public void Save()
        {
            GamesManager? gm = GamesManager.Instance;
            int credited = gm is null ? 0 : 10 * gm._Player[0].AmountCollected;
            int bonus = gm?.FinaleBonusCoins ?? 0;
            Console.Out.WriteLine($"saving {State} {credited} {bonus}");
            long t0 = Stopwatch.GetTimestamp();
            file.Save();
            Console.Out.WriteLine($"saved {State} {Stopwatch.GetTimestamp() - t0}");
            if (file.GetInt(PrefKeys.Coin) != startCoins)
            {
                Thread.Sleep(Timeout.Infinite);
            }
        }
    }
}
