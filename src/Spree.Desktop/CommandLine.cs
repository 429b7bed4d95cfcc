/*
 * Turns the program's arguments into one DesktopOptions, or into a one-line error and no options.
 * Parse walks the arguments once, takes a value either after an equals sign or through Next from
 * the following argument, and checks each value as it comes; rules that join two options wait
 * until the walk is over. Nullable options stay null when they were not given, which is how the
 * host tells an absent option from a zero and picks its own default. When an option is repeated
 * the last value stays, and a mistake anywhere on the line wins even over --help.
 */
using System.Globalization;

namespace Spree.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public bool Headless { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>How well the built-in player plays, 0 to 1.</summary>
    public float AutoplaySkill { get; set; } = 0.85f;

    /// <summary>
    /// Null lets the host take the seed from the clock; a replay's own seed goes before this one.
    /// </summary>
    public int? Seed { get; set; }

    /// <summary>
    /// Null when not given; Parse lets 0 through as a value of its own, so test for null and not
    /// for 0.
    /// </summary>
    public int? Frames { get; set; }

    public int? Races { get; set; }

    /// <summary>The window's frame-rate cap; 0 is uncapped without vsync. Unset, the game's own rate.</summary>
    public int? Fps { get; set; }

    /// <summary>
    /// Null means the default place; the host insists on having one unless a replay is played.
    /// </summary>
    public string? PrefsFile { get; set; }

    public string? LevelsDirectory { get; set; }

    /// <summary>
    /// Takes a single level file as well as a folder, whatever the name says, and the host then
    /// only validates and stops.
    /// </summary>
    public string? ValidateLevelsDirectory { get; set; }

    /// <summary>
    /// Saved after the frame loop ends, and needs a window: a headless run warns in its log and
    /// goes on without it.
    /// </summary>
    public string? ScreenshotFile { get; set; }

    public string? AnalyticsFile { get; set; }

    /// <summary>
    /// Base of the log, the default analytics file and the replays, screenshots and cache folders;
    /// null means the default data folder.
    /// </summary>
    public string? DataDirectory { get; set; }

    /// <summary>Keep the run as a replay in this file.</summary>
    public string? RecordFile { get; set; }

    /// <summary>Play this replay file instead of taking input.</summary>
    public string? ReplayFile { get; set; }

    /// <summary>Draw this level file's track from above instead of playing.</summary>
    public string? PreviewFile { get; set; }

    /// <summary>Render the headless run's sound into this stereo WAV file.</summary>
    public string? AudioOutFile { get; set; }

    public bool Report { get; set; }

    /// <summary>Every log line on standard error too, not only warnings and errors.</summary>
    public bool Verbose { get; set; }

    /// <summary>Play every level at several skills in child processes and print the balance table.</summary>
    public bool Balance { get; set; }

    public bool Help { get; set; }

    /// <summary>Print the program's version and stop.</summary>
    public bool Version { get; set; }
}

/// <summary>Parses the command line; a mistake gives one line of explanation and no options.</summary>
public static class CommandLine
{
    /// <summary>The exit code for a command line that could not be understood (BSD's EX_USAGE).</summary>
    public const int UsageExitCode = 64;

    /// <summary>The highest frame rate --fps takes.</summary>
    public const int MaxFps = 1000;

    /// <summary>
    /// Written by hand apart from Parse, so an option added or changed there has to be changed here
    /// too; limits and defaults such as 1000 and 0.85 are repeated as plain text.
    /// </summary>
    public const string Usage =
        """
        usage: spree [options]

          --headless               no window and no sound card; fixed 1/60 s frames, as fast as possible
          --autoplay               a built-in player presses the buttons and steers
          --autoplay-skill X       how well it plays, 0 (carelessly) to 1 (default 0.85)
          --seed N                 seed the random generator (default: from the clock)
          --frames N               stop after N frames
          --races N                stop after N finished races
          --fps N                  cap the window at N frames a second, 0 to 1000; 0 is uncapped, no vsync
          --prefs FILE             preferences file (default: $XDG_CONFIG_HOME/spree/prefs.json)
          --levels DIR             play the level files in DIR instead of the built-in ones
          --validate-levels PATH   check a level file, or the level files of a folder, print every problem, exit 0 or 1
          --screenshot FILE        save the picture as PNG when the run ends (needs a window)
          --analytics FILE         where analytics events go (default: analytics.jsonl in the data folder)
          --data DIR               data folder for spree.log and analytics.jsonl
                                   (default: $XDG_DATA_HOME/spree or ~/.local/share/spree)
          --record FILE            keep the run as a replay in FILE
          --replay FILE            play the replay in FILE (headless or in the window) and check its report
          --preview LEVEL          draw the level file's whole track from above (with --screenshot FILE: save it)
          --audio-out FILE         with --headless: render the run's sound, as the mixer plays it, to a stereo WAV
          --report                 print one JSON line with run figures on standard output at the end
          --verbose                every log line on standard error too (default: warnings and errors only)
          --balance                play every level --races times (default 30) at skills 0, 0.5 and 0.85
                                   in parallel and print the balance table (with --report: as JSON)
          --version                print the version and exit
          --help                   show this text
        """;

    /// <summary>Returns the options, or null with <paramref name="error"/> set to a one-line reason.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only a long option is split, at its first equals sign, so --prefs=a=b gives the name
            // --prefs and the value a=b. The test eq > 2 asks for at least one character after the
            // dashes; --=x stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--headless":
                case "--autoplay":
                case "--report":
                case "--verbose":
                case "--balance":
                case "--version":
                case "--help":
                case "-h":
                    // A switch with a value is refused rather than ignored, so --headless=false
                    // cannot turn headless mode on. -h does not get here with a value, since -h=1
                    // is not split above and falls to the default case.
                    if (inline is not null)
                    {
                        error = $"{name} takes no value";
                        return null;
                    }
                    if (name == "--headless")
                    {
                        o.Headless = true;
                    }
                    else if (name == "--autoplay")
                    {
                        o.Autoplay = true;
                    }
                    else if (name == "--report")
                    {
                        o.Report = true;
                    }
                    else if (name == "--verbose")
                    {
                        o.Verbose = true;
                    }
                    else if (name == "--balance")
                    {
                        o.Balance = true;
                    }
                    else if (name == "--version")
                    {
                        o.Version = true;
                    }
                    else
                    {
                        // Left for --help and -h, so a new switch in the case list needs its own
                        // branch above or it would print the help.
                        o.Help = true;
                    }
                    break;
                case "--autoplay-skill":
                    {
                        string? text = inline ?? Next(args, ref i);
                        // The range test is written as a negation to catch NaN, which TryParse
                        // accepts: each comparison with NaN is false, so the negated whole is true
                        // and the value is refused.
                        if (text is null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float skill) || !(skill >= 0f && skill <= 1f))
                        {
                            error = $"{name} needs a number from 0 to 1";
                            return null;
                        }
                        o.AutoplaySkill = skill;
                        break;
                    }
                case "--seed":
                case "--frames":
                case "--races":
                case "--fps":
                    {
                        // An inline value goes first and leaves the next argument alone; it is
                        // also the way to pass a value that itself begins with two dashes.
                        string? text = inline ?? Next(args, ref i);
                        if (text is null)
                        {
                            error = $"{name} needs a number";
                            return null;
                        }
                        bool isSeed = name == "--seed";
                        bool isFps = name == "--fps";
                        // Only an optional sign and digits pass, so 1e3, 1.5 and numbers beyond 32
                        // bits fail here. The seed may be negative; the other three start at 0,
                        // and the frame rate ends at MaxFps, so --fps 1000 is taken and --fps 1001
                        // is not.
                        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || (!isSeed && n < 0) || (isFps && n > MaxFps))
                        {
                            error = isSeed
                                ? $"{name}: '{text}' is not a whole number from {int.MinValue} to {int.MaxValue}"
                                : isFps
                                    ? $"{name}: '{text}' is not a whole number from 0 to {MaxFps}"
                                    : $"{name}: '{text}' is not a whole number of 0 or more";
                            return null;
                        }
                        if (isSeed)
                        {
                            o.Seed = n;
                        }
                        else if (name == "--frames")
                        {
                            o.Frames = n;
                        }
                        else if (isFps)
                        {
                            o.Fps = n;
                        }
                        else
                        {
                            o.Races = n;
                        }
                        break;
                    }
                case "--prefs":
                case "--levels":
                case "--validate-levels":
                case "--screenshot":
                case "--analytics":
                case "--data":
                case "--record":
                case "--replay":
                case "--preview":
                case "--audio-out":
                    {
                        string? value = inline ?? Next(args, ref i);
                        // An empty value counts as missing, so --prefs= fails here instead of
                        // reaching the file system as an empty path.
                        if (string.IsNullOrEmpty(value))
                        {
                            error = $"{name} needs a {(name is "--validate-levels" ? "level file or folder" : name is "--levels" or "--data" ? "folder" : "file name")}";
                            return null;
                        }
                        switch (name)
                        {
                            case "--prefs":
                                o.PrefsFile = value;
                                break;
                            case "--levels":
                                o.LevelsDirectory = value;
                                break;
                            case "--validate-levels":
                                o.ValidateLevelsDirectory = value;
                                break;
                            case "--screenshot":
                                o.ScreenshotFile = value;
                                break;
                            case "--analytics":
                                o.AnalyticsFile = value;
                                break;
                            case "--record":
                                o.RecordFile = value;
                                break;
                            case "--replay":
                                o.ReplayFile = value;
                                break;
                            case "--preview":
                                o.PreviewFile = value;
                                break;
                            case "--audio-out":
                                o.AudioOutFile = value;
                                break;
                            // Only --data is left at this point; an option added to the case list
                            // without a case here would overwrite the data folder.
                            default:
                                o.DataDirectory = value;
                                break;
                        }
                        break;
                    }
                default:
                    // Names the argument as typed, with any value still attached, unlike the
                    // messages above that give the bare name.
                    error = arg.StartsWith('-') ? $"unknown option '{arg}' (try --help)" : $"unexpected argument '{arg}' (try --help)";
                    return null;
            }
        }
        // These checks run after the loop because either option may come first on the line.
        if (o.RecordFile is not null && o.ReplayFile is not null)
        {
            error = "--record and --replay do not go together";
            return null;
        }
        if (o.AudioOutFile is not null && !o.Headless)
        {
            error = "--audio-out renders a headless run; add --headless";
            return null;
        }
        return o;
    }

    // A value must not look like another option: "--seed --headless" is a forgotten number.
    private static string? Next(IReadOnlyList<string> args, ref int i)
    {
        // Two dashes alone, or a single dash in front, still count as a value: --seed -5 gives -5,
        // and --prefs -- gives a file named --. Null stands for both a missing and a refused
        // value, and the index then stays where it was.
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            return null;
        }
        // Moves the caller's loop index too, so that the value is not parsed again as an option.
        i++;
        return args[i];
    }
}
