using System.Diagnostics;
using Spree.Platform;

namespace Spree.Tests.Platform;

/// <summary>
/// The test assembly run as a program: with "--save-loop FILE" it loads the preferences in FILE,
/// says what it found, and then saves a growing count for ever, saying so before and after
/// every save (with the save's length in stopwatch ticks), until it is killed.
/// </summary>
public static class SaveLoopChild
{
    public const string Switch = "--save-loop";

    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == RaceSaveChild.Switch)
        {
            return RaceSaveChild.Run(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        }
        if (args.Length != 2 || args[0] != Switch)
        {
            return 64;
        }
        var log = new MemoryLog();
        var prefs = new FilePreferences(args[1], log);
        int n = prefs.GetInt("Count");
        Console.Out.WriteLine($"start {n} {prefs.GetString("Text")} {prefs.GetInt("Twice")} {log.Lines.Count}");
        while (true)
        {
            n++;
            prefs.SetInt("Count", n);
            prefs.SetString("Text", "n" + n);
            prefs.SetInt("Twice", 2 * n);
            Console.Out.WriteLine($"saving {n}");
            long t0 = Stopwatch.GetTimestamp();
            prefs.Save();
            Console.Out.WriteLine($"saved {n} {Stopwatch.GetTimestamp() - t0}");
        }
    }
}
