/*
 * Runs FilePreferences against real files in a temporary folder and checks what a load returns,
 * what it logs and what it leaves on disk. xUnit makes a new instance of the class for each test
 * case, so each has its own folder, and Dispose removes it. The tests of damaged and unreadable
 * files start from TwoGoodSaves, which leaves a main file and a backup with different numbers.
 * They spoil the main file, open a new store on it, and tell from the numbers which of the two a
 * value came from.
 */
using Spree.Platform;

namespace Spree.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Just a name: nothing is created here, so the first Save has to make this folder and "sub"
    /// below it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "spree-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the calls to that class are written
    /// with their full name.
    /// </summary>
    private string File => Path.Combine(dir, "sub", "prefs.json");

    public void Dispose()
    {
        // A test that never touches the disk leaves no folder, and Directory.Delete would throw on
        // a missing one.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ValuesRoundTripThroughTheFileAcrossInstances()
    {
        var log = new MemoryLog();
        var first = new FilePreferences(File, log);
        // No file exists yet, and the empty log at the end shows that this counts as a normal
        // start, not a problem.
        Assert.False(first.HasKey("Coins"));
        Assert.Equal(5, first.GetInt("Coins", 5));
        first.SetInt("Coins", 1200);
        first.SetInt("Negative", -3);
        first.SetString("Name", "Zoë \"the\" runner");
        first.SetString("Gone", "x");
        // Set and deleted before the save, so the key must not reach the file.
        first.DeleteKey("Gone");
        first.Save();

        var second = new FilePreferences(File, log);

        Assert.True(second.HasKey("Coins"));
        Assert.Equal(1200, second.GetInt("Coins"));
        Assert.Equal(-3, second.GetInt("Negative"));
        Assert.Equal("Zoë \"the\" runner", second.GetString("Name"));
        Assert.False(second.HasKey("Gone"));
        // A key read as the wrong kind gives the default.
        Assert.Equal("dflt", second.GetString("Coins", "dflt"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ASaveKeepsThePreviousFileAsBakAndLeavesNoTemporaryFile()
    {
        var prefs = new FilePreferences(File, new MemoryLog());
        prefs.SetInt("Level", 1);
        prefs.Save();
        // The first save replaces nothing, so there is no earlier file to keep.
        Assert.False(System.IO.File.Exists(File + ".bak"));

        prefs.SetInt("Level", 2);
        prefs.Save();

        Assert.Equal(2, new FilePreferences(File, new MemoryLog()).GetInt("Level"));
        // The backup is a complete preferences file, so a store opened directly on it reads the
        // earlier level.
        Assert.Equal(1, new FilePreferences(File + ".bak", new MemoryLog()).GetInt("Level"));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        // Comparing the whole folder listing also catches stray files under names the test does
        // not know.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFiles(Path.GetDirectoryName(File)!).Select(Path.GetFileName).Order());
    }

    /// <summary>Two saves: the backup holds Coin 100 / Level 2, the main file Coin 200 / Level 3; both the name "Zoë".</summary>
    private (string Main, string Backup) TwoGoodSaves()
    {
        var prefs = new FilePreferences(File, new MemoryLog());
        prefs.SetString("Name", "Zoë");
        prefs.SetInt("Coin", 100);
        prefs.SetInt("Level", 2);
        prefs.Save();
        // The name is not set again: a save writes the whole store, so it appears in both files.
        prefs.SetInt("Coin", 200);
        prefs.SetInt("Level", 3);
        prefs.Save();
        return (System.IO.File.ReadAllText(File), System.IO.File.ReadAllText(File + ".bak"));
    }

    /// <summary>
    /// The expected pair shows how much was recovered. 100 and 2 mean the whole backup was used;
    /// 100 and 3 mean the main file was still readable and just the coins came from the backup.
    /// </summary>
    public static TheoryData<string, int, int> DamagedFiles() => new()
    {
        // Damage, then the coins and level the load must come back with.
        { "empty", 100, 2 },
        { "truncated", 100, 2 },
        { "all zeros", 100, 2 },
        { "random bytes", 100, 2 },
        { "not UTF-8", 100, 2 },
        { "a list", 100, 2 },
        { "null", 100, 2 },
        { "true for the coins", 100, 3 },
        { "a fraction for the coins", 100, 3 },
        { "coins too big for a whole number", 100, 3 },
        { "the coins twice", 100, 3 },
        { "a leftover temporary file with the target missing", 100, 2 },
        { "only the backup present", 100, 2 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileLoadsTheLastGoodStateKeepsTheBadFileAsideAndLogsOneLine(string damage, int coins, int level)
    {
        (string main, string backup) = TwoGoodSaves();
        byte[]? bad = damage switch
        {
            "empty" => [],
            "truncated" => System.Text.Encoding.UTF8.GetBytes(main[..(main.Length / 2)]),
            "all zeros" => new byte[64],
            "random bytes" => RandomBytes(),
            "not UTF-8" => System.Text.Encoding.Latin1.GetBytes(main.Replace("Level", "Lev\u00ffel", StringComparison.Ordinal)),
            "a list" => "[1, 2]"u8.ToArray(),
            "null" => "null"u8.ToArray(),
            "true for the coins" => System.Text.Encoding.UTF8.GetBytes(main.Replace("200", "true", StringComparison.Ordinal)),
            "a fraction for the coins" => System.Text.Encoding.UTF8.GetBytes(main.Replace("200", "200.5", StringComparison.Ordinal)),
            "coins too big for a whole number" => System.Text.Encoding.UTF8.GetBytes(main.Replace("200", "99999999999", StringComparison.Ordinal)),
            "the coins twice" => System.Text.Encoding.UTF8.GetBytes(main.Replace("\"Coin\": 200", "\"Coin\": 200, \"Coin\": 300", StringComparison.Ordinal)),
            _ => null,
        };
        string aside = File + ".corrupt";
        if (bad is not null)
        {
            System.IO.File.WriteAllBytes(File, bad);
        }
        else
        {
            System.IO.File.Delete(File);
            if (damage.StartsWith("a leftover", StringComparison.Ordinal))
            {
                // Stands for a save cut off after ten characters. Assigning it to bad makes the
                // later check expect these bytes in the .corrupt file, though they lay in the .tmp
                // file.
                bad = System.Text.Encoding.UTF8.GetBytes(main[..10]);
                System.IO.File.WriteAllBytes(File + ".tmp", bad);
            }
        }
        var log = new MemoryLog();

        var prefs = new FilePreferences(File, log);

        // The values are read before the log is checked, so a line written on reading counts as
        // well as one written on loading.
        Assert.Equal((coins, level, "Zoë"), (prefs.GetInt("Coin"), prefs.GetInt("Level"), prefs.GetString("Name")));
        string line = Assert.Single(log.Lines);
        Assert.Equal(line, Assert.Single(log.Warnings));
        Assert.Contains("prefs.json", line);
        Assert.DoesNotContain('\n', line);
        if (bad is null)
        {
            // With just the backup present there was no bad content to set aside.
            Assert.False(System.IO.File.Exists(aside));
        }
        else
        {
            Assert.Equal(bad, System.IO.File.ReadAllBytes(aside));
        }
        // Recovery must not touch the backup, the one good copy at this point.
        Assert.Equal(backup, System.IO.File.ReadAllText(File + ".bak"));

        // What was saved from the damage is the last good state from now on.
        prefs.SetInt("Spent", 5);
        prefs.Save();
        var again = new FilePreferences(File, log);
        Assert.Equal((coins, level, "Zoë", 5), (again.GetInt("Coin"), again.GetInt("Level"), again.GetString("Name"), again.GetInt("Spent")));
        // The log is shared with the first load, so still one line means the newly saved file
        // loaded without complaint.
        Assert.Single(log.Lines);
    }

    private static byte[] RandomBytes()
    {
        var bytes = new byte[300];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void ANumberKeptAsTextReadsAsThatNumberAndOtherTextAsTheBackupsValue()
    {
        (string main, _) = TwoGoodSaves();
        // The quoted number has a leading space and must still read as 200, without a warning.
        System.IO.File.WriteAllText(File, main.Replace("\"Coin\": 200", "\"Coin\": \" 200\"", StringComparison.Ordinal));
        var log = new MemoryLog();
        Assert.Equal(200, new FilePreferences(File, log).GetInt("Coin"));
        Assert.Empty(log.Lines);

        System.IO.File.WriteAllText(File, main.Replace("\"Coin\": 200", "\"Coin\": \"lots\"", StringComparison.Ordinal));
        var prefs = new FilePreferences(File, log);
        Assert.Equal(100, prefs.GetInt("Coin"));
        // Read a second time to show that the warning is not repeated: the log below must hold a
        // single one.
        Assert.Equal(100, prefs.GetInt("Coin"));
        Assert.Equal(3, prefs.GetInt("Level"));
        Assert.Contains("'Coin'", Assert.Single(log.Warnings));
    }

    [Theory]
    [InlineData("a folder stands in its place")]
    [InlineData("its permissions forbid reading")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileThatCannotBeReadIsLeftAloneAndNotSavedOver(string why)
    {
        (string main, _) = TwoGoodSaves();
        bool blocked;
        if (why.StartsWith("a folder", StringComparison.Ordinal))
        {
            // Opening a folder as a file fails for any user, so this case is always blocked.
            System.IO.File.Delete(File);
            Directory.CreateDirectory(File);
            blocked = true;
        }
        else
        {
            System.IO.File.SetUnixFileMode(File, UnixFileMode.None);
            // The superuser reads it all the same: then it is simply a good file.
            blocked = !CanRead(File);
        }
        var log = new MemoryLog();

        var prefs = new FilePreferences(File, log);
        prefs.SetInt("Coin", 999);
        prefs.Save();

        Assert.False(System.IO.File.Exists(File + ".corrupt"));
        if (blocked)
        {
            // Level 2 in the backup shows that the refused save did not move the main file over it
            // either.
            Assert.Equal(2, new FilePreferences(File + ".bak", new MemoryLog()).GetInt("Level"));
            Assert.Equal(2, prefs.GetInt("Level"));
            Assert.Contains("cannot read prefs.json", Assert.Single(log.Warnings));
            // File.Exists is false for a folder, so this separates the two cases. The permissions
            // must be given back before the text can be compared.
            if (System.IO.File.Exists(File))
            {
                System.IO.File.SetUnixFileMode(File, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Assert.Equal(main, System.IO.File.ReadAllText(File));
            }
            else
            {
                Assert.True(Directory.Exists(File));
            }
        }
        else
        {
            Assert.Empty(log.Lines);
            Assert.Equal(999, new FilePreferences(File, log).GetInt("Coin"));
        }
    }

    private static bool CanRead(string file)
    {
        // Tries a real open, because the permission bits do not tell whether this user is held
        // back by them.
        try
        {
            using FileStream _ = System.IO.File.OpenRead(file);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Theory]
    [InlineData("a file stands where the folder should be")]
    [InlineData("a folder stands where the file should be")]
    public void ASaveThatCannotBeWrittenKeepsTheValuesAndSaysSoOnce(string where)
    {
        Directory.CreateDirectory(dir);
        string blocker = Path.Combine(dir, "blocker");
        string path;
        if (where.StartsWith("a file", StringComparison.Ordinal))
        {
            // No folder can be created below a plain file, so the save fails before it has
            // anywhere to write.
            System.IO.File.WriteAllText(blocker, "");
            path = Path.Combine(blocker, "prefs.json");
        }
        else
        {
            Directory.CreateDirectory(blocker);
            // Here the parent folder is fine, but the target name itself is taken by a folder.
            path = blocker;
        }
        var log = new MemoryLog();
        var prefs = new FilePreferences(path, log);

        prefs.SetInt("Coins", 40);
        prefs.Save();
        prefs.SetInt("Coins", 50);
        prefs.Save();

        Assert.Equal(50, prefs.GetInt("Coins"));
        Assert.True(prefs.LastSaveFailed, "a failed save is reported to the caller");
        // Two failed saves give one line, and it is about saving, so opening the store on such a
        // path is expected to log nothing.
        Assert.Single(log.Lines);
        Assert.Contains("cannot save", log.Lines[0]);
        Assert.False(System.IO.File.Exists(path + ".tmp"));
    }

    [Fact]
    public void MemoryPreferencesCountSaves()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("a", 1);
        prefs.Save();
        // Nothing changed since the last call, yet it counts: Saves is the number of calls.
        prefs.Save();
        Assert.Equal(2, prefs.Saves);
        Assert.Equal(1, prefs.GetInt("a"));
    }
}
