using System.Globalization;
using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>F12's pictures: screenshots/spree-NNN.png, numbered on from the highest number already in the folder.</summary>
public sealed class NumberedScreenshots
{
    private const string Stem = "spree-";
    private readonly string folder;
    private readonly ILog log;
    private int last = -1;

    public NumberedScreenshots(string folder, ILog log)
    {
        this.folder = folder;
        this.log = log;
    }

    /// <summary>Saves the next picture through <paramref name="save"/> (false when it could not); the path it was given.</summary>
    public string SaveNext(Func<string, bool> save)
    {
        if (last < 0)
        {
            last = 0;
            if (Directory.Exists(folder))
            {
                foreach (string f in Directory.EnumerateFiles(folder, Stem + "*.png"))
                {
                    string number = Path.GetFileNameWithoutExtension(f)[Stem.Length..];
                    if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                    {
                        last = Math.Max(last, n);
                    }
                }
            }
        }
        last++;
        string path = Path.Combine(folder, $"{Stem}{last:D3}.png");
        if (save(path))
        {
            log.Log($"spree: saved the screenshot {path}");
        }
        return path;
    }
}
