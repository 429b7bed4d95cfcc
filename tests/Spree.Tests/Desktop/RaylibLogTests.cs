/*
 * Checks which C runtime import CFormatter picks for each system, then makes raylib itself warn,
 * by loading an image that does not exist, and reads what reaches a MemoryLog. RaylibLog.Install
 * hooks a callback that raylib keeps for the whole process, so each test pairs it with
 * RaylibLog.Remove in a finally block, or a failed assertion would leave the hook in place for
 * later tests.
 */
using Raylib_cs;
using Spree.Desktop;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>raylib's log lines reach the game's log as text on every system, or as their bare format where the C runtime cannot be reached.</summary>
[Collection(RaylibCollection.Name)]
public sealed class RaylibLogTests
{
    [Theory]
    [InlineData(NativeSystem.Linux, "libc.so.6", "vsnprintf")]
    [InlineData(NativeSystem.Windows, "msvcrt.dll", "_vsnprintf")]
    [InlineData(NativeSystem.MacOS, "libSystem.dylib", "vsnprintf")]
    [InlineData(NativeSystem.Other, null, null)]
    public void EachSystemFormatsThroughItsOwnCRuntime(NativeSystem system, string? library, string? entryPoint)
    {
        (string Library, string EntryPoint)? import = CFormatter.ImportFor(system);

        // With no import the null-conditional access yields null, which is what the row for Other
        // expects.
        Assert.Equal(library, import?.Library);
        Assert.Equal(entryPoint, import?.EntryPoint);
        // Found where it belongs; elsewhere looked for without an exception.
        Assert.Equal(system == HostSystem.Current, CFormatter.Open(import).Available);
    }

    /// <summary>
    /// The second value picks a case in the test's switch before it is a library name: "entry"
    /// stands for this system's real library asked for a function it does not export.
    /// </summary>
    public static TheoryData<string, string, bool> Formatters => new()
    {
        { "this system's", "", true },
        { "a missing library's", "libspree-no-such-c.so", false },
        { "a missing entry point's", "entry", false },
    };

    [Theory]
    [MemberData(nameof(Formatters))]
    public void ALineFromRaylibIsFormattedOrLeftBare(string which, string library, bool formatted)
    {
        CFormatter formatter = library switch
        {
            "" => CFormatter.ForThisSystem(),
            "entry" => CFormatter.Open((CFormatter.ImportFor(HostSystem.Current)!.Value.Library, "spree_no_such_vsnprintf")),
            _ => CFormatter.Open((library, "vsnprintf")),
        };
        Assert.Equal(formatted, formatter.Available);
        var log = new MemoryLog();
        string missing = Path.Combine(Path.GetTempPath(), $"spree-no-such-file-{Guid.NewGuid():N}.bin");

        RaylibLog.Install(log, formatter);
        try
        {
            // raylib warns through its callback with the file's name as the one argument.
            LoadMissingFile(missing);
        }
        finally
        {
            RaylibLog.Remove();
        }

        // Without a formatter the argument is dropped and the format's own %s shows.
        string expected = formatted ? $"FILEIO: [{missing}] Failed to open file" : "FILEIO: [%s] Failed to open file";
        Assert.True(log.Lines.Contains($"raylib warning: {expected}"), $"{which} formatter: {string.Join(" | ", log.Lines)}");
    }

    [Fact]
    public void AMessageLongerThanTheBufferIsCutNotOverrun()
    {
        var log = new MemoryLog();
        // The name has to be longer than CFormatter.Capacity, or nothing is cut and the length
        // check fails.
        string missing = Path.Combine(Path.GetTempPath(), new string('n', 3000));

        RaylibLog.Install(log, CFormatter.ForThisSystem());
        try
        {
            LoadMissingFile(missing);
        }
        finally
        {
            RaylibLog.Remove();
        }

        string line = Assert.Single(log.Lines, l => l.StartsWith("raylib warning: FILEIO: [", StringComparison.Ordinal));
        // One place of the buffer goes to C's terminating zero, and the prefix is not counted
        // against it.
        Assert.Equal("raylib warning: ".Length + CFormatter.Capacity - 1, line.Length);
        // Ending among the n's shows that the closing bracket and the rest of the message were
        // cut.
        Assert.EndsWith("nnnn", line);
    }

    private static void LoadMissingFile(string path)
    {
        Raylib_cs.Image image = Raylib.LoadImage(path);
        Assert.Equal(0, image.Width);
    }
}
