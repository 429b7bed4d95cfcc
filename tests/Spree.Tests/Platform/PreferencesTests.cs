using Spree.Platform;

namespace Spree.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "spree-prefs-" + Guid.NewGuid().ToString("N"));

    private string File => Path.Combine(dir, "sub", "prefs.json");

    public void Dispose()
    {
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
        Assert.False(first.HasKey("Coins"));
        Assert.Equal(5, first.GetInt("Coins", 5));
        first.SetInt("Coins", 1200);
        first.SetInt("Negative", -3);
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
        Assert.False(System.IO.File.Exists(File + ".bak"));

        prefs.SetInt("Level", 2);
        prefs.Save();

        Assert.Equal(2, new FilePreferences(File, new MemoryLog()).GetInt("Level"));
        Assert.Equal(1, new FilePreferences(File + ".bak", new MemoryLog()).GetInt("Level"));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFiles(Path.GetDirectoryName(File)!).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"Coins\": 1.5}")]
    [InlineData("{\"Coins\": {\"deep\": 1}}")]
    [InlineData("{\"Coins\": 10, \"Name\": true}")]
    public void ACorruptFileIsMovedAsideOnceLoggedAndDefaultsAreUsed(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, content);
        var log = new MemoryLog();

        var prefs = new FilePreferences(File, log);

        Assert.False(prefs.HasKey("Coins"));
        Assert.Equal(7, prefs.GetInt("Coins", 7));
        Assert.False(System.IO.File.Exists(File));
        Assert.Equal(content, System.IO.File.ReadAllText(File + ".corrupt"));
        Assert.Single(log.Lines);
        Assert.Contains("prefs.json", log.Lines[0]);

        prefs.SetInt("Coins", 3);
        prefs.Save();
        var again = new FilePreferences(File, log);
        Assert.Equal(3, again.GetInt("Coins"));
        Assert.Single(log.Lines);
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
        prefs.Save();
        Assert.Equal(2, prefs.Saves);
        Assert.Equal(1, prefs.GetInt("a"));
    }
}
