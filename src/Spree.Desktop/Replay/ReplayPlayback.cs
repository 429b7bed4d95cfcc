using Spree.Desktop.Services;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Replay;

/// <summary>
/// --replay's file, checked before the run that plays it: recorded by this version, with the same
/// kind of levels (built-in or a folder) and the same level files. It gives the run its seed, its
/// autoplay, its preferences (in memory: a replay changes nothing on disk) and its frames.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly string? levelsDirectory;

    private ReplayPlayback(ReplayFile file, string path, string? levelsDirectory)
    {
        File = file;
        Path = path;
        this.levelsDirectory = levelsDirectory;
    }

    public ReplayFile File { get; }

    public string Path { get; }

    /// <summary>Reads the file and checks it can be played here; throws <see cref="ReplayRefusedException"/> saying why not.</summary>
    public static ReplayPlayback Open(string path, string? levelsDirectory)
    {
        ReplayFile file = ReplayFile.Load(path);
        file.CheckFrames(path);
        string version = DesktopApplicationInfo.ProgramVersion;
        if (file.GameVersion != version)
        {
            throw new ReplayRefusedException($"'{path}' was recorded by spree {file.GameVersion}; this is spree {version}");
        }
        if (file.LevelsFromFolder != (levelsDirectory is not null))
        {
            throw new ReplayRefusedException(file.LevelsFromFolder
                ? $"'{path}' was recorded with --levels; give the folder it played"
                : $"'{path}' was recorded with the built-in levels; play it without --levels");
        }
        var playback = new ReplayPlayback(file, path, levelsDirectory);
        playback.CheckLevels(file.Levels);
        return playback;
    }

    /// <summary>Throws when the level files here are not the ones recorded (at the start, and at each recorded reload).</summary>
    public void CheckLevels(IReadOnlyList<LevelHash> recorded)
    {
        List<LevelHash> now = LevelHash.Of(levelsDirectory, new ResourceStore(typeof(SpreeGame).Assembly, "Spree"));
        if (LevelHash.Difference(recorded, now) is { } difference)
        {
            throw new ReplayRefusedException($"'{Path}' was recorded with other level files: {difference}");
        }
    }

    /// <summary>The recorded preferences, in memory.</summary>
    public MemoryPreferences Prefs()
    {
        var prefs = new ReplayPreferences();
        foreach ((string key, object value) in File.Prefs)
        {
            if (value is int i)
            {
                prefs.SetInt(key, i);
            }
            else
            {
                prefs.SetString(key, (string)value);
            }
        }
        return prefs;
    }

    /// <summary>The frames, as the run's input source.</summary>
    public ReplayedFrames Frames(HostedGame game) => new(this, game);
}

/// <summary>A replay's preferences: the recorded values in memory; a whole number kept as text reads as that number, as from the file.</summary>
internal sealed class ReplayPreferences : MemoryPreferences
{
    public override int GetInt(string key, int defaultValue = 0)
    {
        if (Values.TryGetValue(key, out object? v) && v is string s
            && int.TryParse(s.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
        {
            return n;
        }
        return base.GetInt(key, defaultValue);
    }
}
