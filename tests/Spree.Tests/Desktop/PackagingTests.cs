/*
 * Checks that what is shipped agrees with the source: the version printed by the program against
 * the build props, and the packaged icon against the pixels AppIcon paints. Both start from Root,
 * so the tests must run from binaries somewhere below the solution's folder. With
 * SPREE_WRITE_ICON=1 the icon test first rewrites the packaged picture, then checks it as usual.
 */
using System.Xml.Linq;
using Raylib_cs;
using Spree.Desktop.Windowing;

namespace Spree.Tests.Desktop;

/// <summary>What ships: the version the program gives, and what goes beside it for Linux desktops.</summary>
public sealed class PackagingTests
{
    private static string Root
    {
        get
        {
            // Climbs from the test binaries; Parent is null at the top of the file system, which
            // ends the loop and leads to the exception.
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Spree.sln")))
                {
                    return d.FullName;
                }
            }
            throw new DirectoryNotFoundException("no Spree.sln above the test binaries");
        }
    }

    private static string Packaging => Path.Combine(Root, "packaging");

    [Fact]
    public void VersionPrintsTheOneSetInTheBuildPropsAndNothingElse()
    {
        // SingleOrDefault gives null when no Version is set and throws when there are several, so
        // the version can be set in one place only.
        string? set = XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").Select(v => v.Value).SingleOrDefault();
        Assert.False(string.IsNullOrWhiteSpace(set), "Directory.Build.props sets no Version");

        SpreeProcess.Result r = SpreeProcess.Run(new[] { "--version" }, new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"spree {set}{Environment.NewLine}", r.Stdout);
        Assert.Empty(r.StderrLines);
    }

    [Fact]
    public void PackagedIconIsTheWindowsIconAndTheDesktopFileNamesIt()
    {
        string png = Path.Combine(Packaging, "spree.png");
        byte[] painted = AppIcon.Paint(AppIcon.PackagedSize);
        if (Environment.GetEnvironmentVariable("SPREE_WRITE_ICON") == "1")
        {
            WritePng(png, painted, AppIcon.PackagedSize);
        }

        PngPixels icon = PngPixels.Load(png);
        Assert.Equal((AppIcon.PackagedSize, AppIcon.PackagedSize), (icon.Width, icon.Height));
        Assert.True(painted.AsSpan().SequenceEqual(icon.Rgba), "packaging/spree.png differs from AppIcon: run this test with SPREE_WRITE_ICON=1");
        string[] entry = File.ReadAllLines(Path.Combine(Packaging, "spree.desktop"));
        Assert.Contains("Icon=spree", entry);
        Assert.Contains("Exec=spree", entry);
    }

    /// <summary>
    /// The bytes run row by row, four to a pixel: at size 64, pixel 130 is column 2 of row 2 and
    /// starts at byte 520.
    /// </summary>
    private static void WritePng(string path, byte[] rgba, int size)
    {
        Image image = Raylib.GenImageColor(size, size, Color.Blank);
        for (int i = 0; i < size * size; i++)
        {
            Raylib.ImageDrawPixel(ref image, i % size, i / size, new Color(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]));
        }
        bool written = Raylib.ExportImage(image, path);
        // Unloaded before the assertion, so the native image is released even when the export
        // failed.
        Raylib.UnloadImage(image);
        Assert.True(written, $"could not write {path}");
    }
}
