/*
 * Runs FilePreferences against real files in a temporary folder and judges it by what it gives
 * back, what it logs and what lies on disk afterwards. Many tests begin with TwoGoodSaves, which
 * leaves a main file and an older backup with different numbers, so a value read back tells which
 * of the two it came from. They then damage, remove or replace one of the files, open a store on
 * it, and often save again. Results are mostly checked through a further FilePreferences, since
 * the first one could answer from memory. xUnit makes a new instance of the class for each test
 * case, so no two cases share a folder.
 */
using Spree.Platform;

namespace Spree.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Just a name at this point: the folder is made by the first save or by a test that needs it
    /// earlier.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "spree-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the framework's type is written out in
    /// full. Neither the folder nor "sub" exists at first, so a first save has to create both
    /// levels.
    /// </summary>
    private string File => Path.Combine(dir, "sub", "prefs.json");

    public void Dispose()
    {
        // MemoryPreferencesCountSaves never makes the folder, and Directory.Delete throws when the
        // folder is missing.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ValuesRoundTripThroughTheFileAcrossInstances()
    {
        // Both stores write to this one log, so the check at the end also proves that a first
        // start, with neither file nor backup, is no cause for a complaint.
        var log = new MemoryLog();
        var first = new FilePreferences(File, log);
        Assert.False(first.HasKey("Coins"));
        Assert.Equal(5, first.GetInt("Coins", 5));
        first.SetInt("Coins", 1200);
        first.SetInt("Negative", -3);
        // Quotes need escaping in JSON and the ë lies outside ASCII, so this text breaks if either
        // the escaping or the encoding differs between writing and reading.
        first.SetString("Name", "Zoë \"the\" runner");
        first.SetString("Gone", "x");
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
        // The first save had no earlier file to keep, so there must be no backup yet.
        Assert.False(System.IO.File.Exists(File + ".bak"));

        prefs.SetInt("Level", 2);
        prefs.Save();

        Assert.Equal(2, new FilePreferences(File, new MemoryLog()).GetInt("Level"));
        // The backup is a complete store in its own right: opened under its own name, it gives the
        // state of the save before.
        Assert.Equal(1, new FilePreferences(File + ".bak", new MemoryLog()).GetInt("Level"));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        // The full listing also catches a temporary file under another name, such as one with a
        // process id in it, which the check for ".tmp" would miss.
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
        prefs.SetInt("Coin", 200);
        prefs.SetInt("Level", 3);
        prefs.Save();
        // Handed back as raw text so that tests can damage it by replacing pieces, and can later
        // compare the files with exactly what was written.
        return (System.IO.File.ReadAllText(File), System.IO.File.ReadAllText(File + ".bak"));
    }

    /// <summary>
    /// The level shows how much was rescued. With 2 the whole state came from the backup; with 3
    /// the main file was still used and just the coins, 100 instead of 200, were taken from the
    /// backup.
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
        { "good values under a wrong top-level key", 100, 2 },
        { "an empty object", 100, 2 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileLoadsTheLastGoodStateKeepsTheBadFileAsideAndLogsOneLine(string damage, int coins, int level)
    {
        (string main, string backup) = TwoGoodSaves();
        // Null means that no damaged main file is written; the two cases with a missing file end
        // there. The replacements rely on the store writing "Coin": 200 with one space: were that
        // to change, the file for the doubled coins would stay good, and the test would fail by
        // reading 200 instead of 100. In Latin-1 the ÿ becomes the single byte FF, which valid
        // UTF-8 never contains, and 99999999999 is beyond the largest int, 2147483647.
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
            "good values under a wrong top-level key" => System.Text.Encoding.UTF8.GetBytes("{\"settings\": " + main + "}"),
            "an empty object" => "{ }"u8.ToArray(),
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
                // The cut-off temporary file takes the role of the bad file, so the check further
                // down expects its ten characters under ".corrupt", although they were never in
                // the main file.
                bad = System.Text.Encoding.UTF8.GetBytes(main[..10]);
                System.IO.File.WriteAllBytes(File + ".tmp", bad);
            }
        }
        var log = new MemoryLog();

        var prefs = new FilePreferences(File, log);

        Assert.Equal((coins, level, "Zoë"), (prefs.GetInt("Coin"), prefs.GetInt("Level"), prefs.GetString("Name")));
        string line = Assert.Single(log.Lines);
        // The log's single line has to be a warning, not a line of some lesser kind.
        Assert.Equal(line, Assert.Single(log.Warnings));
        Assert.Contains("prefs.json", line);
        Assert.DoesNotContain('\n', line);
        if (bad is null)
        {
            // With the main file simply gone there is nothing to put aside, and no empty
            // ".corrupt" may appear.
            Assert.False(System.IO.File.Exists(aside));
        }
        else
        {
            Assert.Equal(bad, System.IO.File.ReadAllBytes(aside));
        }
        // Loading from the backup must leave it byte for byte as text, or a second mishap would
        // find nothing to fall back on.
        Assert.Equal(backup, System.IO.File.ReadAllText(File + ".bak"));

        // What was saved from the damage is the last good state from now on; the backup stays as it was.
        prefs.SetInt("Spent", 5);
        prefs.Save();
        prefs.Save();
        Assert.Equal(backup, System.IO.File.ReadAllText(File + ".bak"));
        var again = new FilePreferences(File, log);
        Assert.Equal((coins, level, "Zoë", 5), (again.GetInt("Coin"), again.GetInt("Level"), again.GetString("Name"), again.GetInt("Spent")));
        // The log is the one from the damaged start, so a count of one still means that the
        // rescued file was read without a further complaint.
        Assert.Single(log.Lines);
    }

    private static byte[] RandomBytes()
    {
        var bytes = new byte[300];
        // A fixed seed gives the same 300 bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void ANumberKeptAsTextReadsAsThatNumberAndOtherTextAsTheBackupsValue()
    {
        (string main, _) = TwoGoodSaves();
        // The leading space is deliberate: the text " 200" must still read as 200. Had it been
        // refused, the backup's 100 would come back and a warning with it.
        System.IO.File.WriteAllText(File, main.Replace("\"Coin\": 200", "\"Coin\": \" 200\"", StringComparison.Ordinal));
        var log = new MemoryLog();
        Assert.Equal(200, new FilePreferences(File, log).GetInt("Coin"));
        Assert.Empty(log.Lines);

        System.IO.File.WriteAllText(File, main.Replace("\"Coin\": 200", "\"Coin\": \"lots\"", StringComparison.Ordinal));
        var prefs = new FilePreferences(File, log);
        Assert.Equal(100, prefs.GetInt("Coin"));
        // Read a second time to show that the fallback holds and that the warning is not repeated;
        // the log is checked for exactly one below.
        Assert.Equal(100, prefs.GetInt("Coin"));
        Assert.Equal(3, prefs.GetInt("Level"));
        Assert.Contains("'Coin'", Assert.Single(log.Warnings));

        // The text never reaches the backup, so the next start still has the coins.
        prefs.Save();
        prefs.Save();
        Assert.Equal(100, new FilePreferences(File + ".bak", new MemoryLog()).GetInt("Coin"));
        var next = new MemoryLog();
        Assert.Equal((100, 3), (new FilePreferences(File, next).GetInt("Coin"), new FilePreferences(File, next).GetInt("Level")));
        Assert.Empty(next.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".bak")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ASaveReplacesTheFileAndItsBackupWholeNeverWritingEitherInPlace(string which)
    {
        (string main, string backup) = TwoGoodSaves();
        var prefs = new FilePreferences(File, new MemoryLog());
        // Gives a third state, so that the save changes both files: the main file goes from 200 to
        // 300 and the backup from 100 to 200.
        prefs.SetInt("Coin", 300);
        // A reader holding the old file: were it written in place (so that a kill could leave it
        // empty or half written), the reader would see the new bytes.
        using var before = new FileStream(File + which, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        prefs.Save();

        // The open handle still leads to the old file after another has taken its name, so it
        // reads the old text, while opening the same name afresh gives 300 for the main file or
        // 200 for the backup.
        Assert.Equal(which == "" ? main : backup, new StreamReader(before).ReadToEnd());
        Assert.Equal(which == "" ? 300 : 200, new FilePreferences(File + which, new MemoryLog()).GetInt("Coin"));
    }

    [Fact]
    public void AMissingFileBesideADamagedBackupSaysSoAndKeepsTheBackupAside()
    {
        TwoGoodSaves();
        System.IO.File.Delete(File);
        // The closing brace is missing, so this is not JSON and there is no good state left in
        // either file.
        byte[] damaged = "{\"Coin\": 1"u8.ToArray();
        System.IO.File.WriteAllBytes(File + ".bak", damaged);
        var log = new MemoryLog();

        var prefs = new FilePreferences(File, log);
        prefs.SetInt("Coin", 7);
        prefs.Save();
        prefs.Save();

        // One warning for the load and both saves together: the damaged backup is not reported
        // again when the saves come to deal with it.
        string line = Assert.Single(log.Warnings);
        Assert.Contains("prefs.json is missing and prefs.json.bak is damaged", line);
        Assert.Contains("started from defaults", line);
        // What was in the backup is kept under the main file's name plus ".corrupt", not under the
        // backup's.
        Assert.Equal(damaged, System.IO.File.ReadAllBytes(File + ".corrupt"));
        Assert.Equal(7, new FilePreferences(File, new MemoryLog()).GetInt("Coin"));
    }

    [Fact]
    public void ANewerDamagedFileNeverReplacesAnOlderOneAndTheSameDamageIsKeptOnce()
    {
        TwoGoodSaves();
        string[] damage = ["{ first", "{ second", "{ first"];
        foreach (string d in damage)
        {
            System.IO.File.WriteAllText(File, d);
            // Opening alone puts the bad file aside; no save is needed. The first text goes to
            // ".corrupt", the second differs and goes to ".corrupt.2", and the third equals the
            // first, so no ".corrupt.3" is made.
            _ = new FilePreferences(File, new MemoryLog());
        }

        Assert.Equal("{ first", System.IO.File.ReadAllText(File + ".corrupt"));
        Assert.Equal("{ second", System.IO.File.ReadAllText(File + ".corrupt.2"));
        Assert.False(System.IO.File.Exists(File + ".corrupt.3"));
    }

    public static TheoryData<string> InTheBackupsPlace() => new(PipesAndDevices.Kinds);

    [Theory]
    [MemberData(nameof(InTheBackupsPlace))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ABackupThatCannotBeWrittenNeverStopsTheSave(string kind)
    {
        TwoGoodSaves();
        System.IO.File.Delete(File + ".bak");
        PipesAndDevices.Make(kind, File + ".bak");
        var log = new MemoryLog();

        // Opening a named pipe can wait for its other end without limit, so a store that tried it
        // would hang the test rather than fail it.
        var prefs = PipesAndDevices.WithoutBlocking(() => new FilePreferences(File, log));
        prefs.SetInt("Coin", 300);
        prefs.Save();
        prefs.SetInt("Coin", 400);
        prefs.Save();

        // The flag speaks for the main file: both saves reached it, so the lost backup is worth
        // one warning but does not count as a failed save.
        Assert.False(prefs.LastSaveFailed);
        Assert.Equal(400, new FilePreferences(File, new MemoryLog()).GetInt("Coin"));
        Assert.Contains("cannot write the backup", Assert.Single(log.Warnings));
        // The store may not clear the way by deleting or replacing what stands there.
        Assert.Equal(kind, PipesAndDevices.KindOf(File + ".bak"));
    }

    public static TheoryData<string> InTheFilesPlace() => new(PipesAndDevices.Kinds);

    [Theory]
    [MemberData(nameof(InTheFilesPlace))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void WhatIsNotARegularFileIsNeitherOpenedNorReplaced(string kind)
    {
        TwoGoodSaves();
        System.IO.File.Delete(File);
        PipesAndDevices.Make(kind, File);
        var log = new MemoryLog();

        FilePreferences prefs = PipesAndDevices.WithoutBlocking(() =>
        {
            var p = new FilePreferences(File, log);
            p.SetInt("Coin", 999);
            p.Save();
            return p;
        });

        Assert.True(prefs.LastSaveFailed);
        // The level 2 comes from the backup, and the 999 was set afterwards: a save that fails
        // must not cost the values held in memory.
        Assert.Equal((2, 999), (prefs.GetInt("Level"), prefs.GetInt("Coin")));
        // The refused save adds no warning of its own to the one from loading.
        string line = Assert.Single(log.Warnings);
        Assert.Contains("cannot read prefs.json", line);
        Assert.Contains("loaded prefs.json.bak", line);
        Assert.Equal(kind, PipesAndDevices.KindOf(File));
        Assert.False(System.IO.File.Exists(File + ".corrupt"));
    }

    public static TheoryData<string> Links() => new()
    {
        "a link to a file in another folder",
        "a link to a link",
        "a link to nothing yet",
        "a loop of links",
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void ALinkedFileIsWrittenThroughToTheFileItLeadsTo(string link)
    {
        // In a folder other than the link's, so that files made beside the link can be told from
        // files made beside the target.
        string elsewhere = Path.Combine(dir, "elsewhere", "real.json");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        if (link != "a link to nothing yet")
        {
            System.IO.File.WriteAllText(elsewhere, "{\"Coin\": 777, \"Level\": 4}");
        }
        // The two-step link goes from prefs.json to ".via" and on to real.json. In the loop the
        // two names point at each other, so following them never reaches a file.
        switch (link)
        {
            case "a link to a link":
                System.IO.File.CreateSymbolicLink(File + ".via", elsewhere);
                System.IO.File.CreateSymbolicLink(File, File + ".via");
                break;
            case "a loop of links":
                System.IO.File.CreateSymbolicLink(File, File + ".via");
                System.IO.File.CreateSymbolicLink(File + ".via", File);
                break;
            default:
                System.IO.File.CreateSymbolicLink(File, elsewhere);
                break;
        }
        var log = new MemoryLog();

        var prefs = new FilePreferences(File, log);
        int coins = prefs.GetInt("Coin");
        prefs.SetInt("Coin", 5);
        prefs.Save();
        prefs.SetInt("Coin", 6);
        // Two saves with different coins, so that the target ends with 6 and its backup with 5.
        prefs.Save();

        // Renaming a new file over the link's own path would have put a regular file there and cut
        // it off from its target.
        Assert.NotNull(new FileInfo(File).LinkTarget);
        if (link == "a loop of links")
        {
            Assert.Contains("cannot read prefs.json", Assert.Single(log.Warnings));
            Assert.True(prefs.LastSaveFailed);
            return;
        }
        Assert.Empty(log.Lines);
        // A link to nothing yet counts as a store not saved so far: the coins are GetInt's default
        // of 0, and the first save creates the target.
        Assert.Equal(link == "a link to nothing yet" ? 0 : 777, coins);
        Assert.Equal(6, new FilePreferences(elsewhere, new MemoryLog()).GetInt("Coin"));
        // The store's other files live beside the file itself.
        Assert.Equal(5, new FilePreferences(elsewhere + ".bak", new MemoryLog()).GetInt("Coin"));
        Assert.False(System.IO.File.Exists(File + ".bak"));
    }

    [Fact]
    public void ALinkedBackupIsReplacedAndWhatItLeadsToIsLeftAlone()
    {
        TwoGoodSaves();
        string victim = Path.Combine(dir, "victim.json");
        System.IO.File.WriteAllText(victim, "{\"keep\": \"me\"}");
        System.IO.File.Delete(File + ".bak");
        System.IO.File.CreateSymbolicLink(File + ".bak", victim);

        var prefs = new FilePreferences(File, new MemoryLog());
        prefs.SetInt("Coin", 300);
        prefs.Save();

        Assert.Equal("{\"keep\": \"me\"}", System.IO.File.ReadAllText(victim));
        // Unlike a linked main file, a linked backup is not followed: the link itself gives way to
        // a regular file holding the previous main file's 200 coins.
        Assert.Null(new FileInfo(File + ".bak").LinkTarget);
        Assert.Equal(200, new FilePreferences(File + ".bak", new MemoryLog()).GetInt("Coin"));
    }

    [Fact]
    public void UnfinishedSavesOfProcessesThatAreGoneAreClearedWithoutAWord()
    {
        TwoGoodSaves();
        // Named for a process id no system hands out (above Linux's largest).
        string[] leftovers = [File + ".9999999.tmp", File + ".bak.9999999.tmp", File + ".corrupt.9999999.tmp", File + ".tmp"];
        foreach (string f in leftovers)
        {
            System.IO.File.WriteAllText(f, "{ half");
        }
        // Has the same ending as the leftovers but belongs to another file name, so a clean-up
        // that went by the ending alone would wrongly take it.
        string notOurs = Path.Combine(Path.GetDirectoryName(File)!, "other.json.9999999.tmp");
        System.IO.File.WriteAllText(notOurs, "x");
        var log = new MemoryLog();

        // Opening is enough to clear the leftovers. With a good main file even the plain ".tmp" is
        // dropped in silence, whereas with the main file missing it is kept as ".corrupt" and
        // reported.
        var prefs = new FilePreferences(File, log);

        Assert.Equal(200, prefs.GetInt("Coin"));
        Assert.Empty(log.Lines);
        Assert.All(leftovers, f => Assert.False(System.IO.File.Exists(f), f));
        Assert.True(System.IO.File.Exists(notOurs));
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

        // Unreadable is not the same as damaged: nothing is known about the content, so it is not
        // put aside.
        Assert.False(System.IO.File.Exists(File + ".corrupt"));
        if (blocked)
        {
            // Level 2 shows that the refused save left the backup alone too, instead of moving a
            // newer state into it.
            Assert.Equal(2, new FilePreferences(File + ".bak", new MemoryLog()).GetInt("Level"));
            Assert.Equal(2, prefs.GetInt("Level"));
            Assert.Contains("cannot read prefs.json", Assert.Single(log.Warnings));
            // File.Exists is false for a folder, so this tells the two cases apart. The
            // permissions have to be given back before the test itself can read the text and
            // compare it.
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

    /// <summary>
    /// Tries to open the file instead of looking at its mode, because the superuser is let in
    /// whatever the mode says. Any failure other than a refusal of access goes on to the test.
    /// </summary>
    private static bool CanRead(string file)
    {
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
        // In the first case the parent of the path is a regular file, so the folder cannot be
        // created; in the second the path is itself a folder, so no file can take its place.
        if (where.StartsWith("a file", StringComparison.Ordinal))
        {
            System.IO.File.WriteAllText(blocker, "");
            path = Path.Combine(blocker, "prefs.json");
        }
        else
        {
            Directory.CreateDirectory(blocker);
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
        // Two saves failed with different values, yet the log holds one line; the flag is what
        // still tells the caller.
        Assert.Single(log.Lines);
        Assert.Contains("cannot save", log.Lines[0]);
        // Matters for the folder case, where a temporary file could well be written beside it
        // before the last step fails.
        Assert.False(System.IO.File.Exists(path + ".tmp"));
    }

    [Fact]
    public void MemoryPreferencesCountSaves()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("a", 1);
        prefs.Save();
        prefs.Save();
        // The second save changes nothing and is counted all the same: the number is of calls, not
        // of changes.
        Assert.Equal(2, prefs.Saves);
        Assert.Equal(1, prefs.GetInt("a"));
    }
}
