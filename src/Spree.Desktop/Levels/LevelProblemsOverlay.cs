using Raylib_cs;
using Spree.Desktop.Rendering;
using Spree.Game;

namespace Spree.Desktop;

/// <summary>
/// In the window, a level folder with problems is shown instead of played: one line per problem
/// (file, place, field, what is wrong), until F5, or a level file saved, finds the files fixed.
/// Every check's problems go to the log too.
/// </summary>
public sealed class LevelProblemsOverlay
{
    private const int Margin = 16;
    private const int FontSize = 16;
    private const int TitleSize = 24;
    private readonly List<string> problems = new();
    private readonly TextPainter text;
    private readonly Spree.Platform.ILog log;

    /// <summary>Draws with the game's own font, as the renderer has loaded it; logs what each check finds.</summary>
    public LevelProblemsOverlay(TextPainter text, Spree.Platform.ILog log)
    {
        this.text = text;
        this.log = log;
    }

    public bool Showing => problems.Count > 0;

    public IReadOnlyList<string> Problems => problems;

    /// <summary>Checks the folder's files; true (and showing them) when any has a problem.</summary>
    public bool Check(string directory)
    {
        bool wasShowing = Showing;
        problems.Clear();
        LevelCatalog.LoadFolder(directory, problems);
        foreach (string p in problems)
        {
            log.Warn("level refused: " + p);
        }
        if (Showing)
        {
            log.Warn($"spree: the level folder {directory} has {problems.Count} problem line(s); they are shown until the files are fixed");
        }
        else if (wasShowing)
        {
            log.Log($"spree: the level folder {directory} has no problems now");
        }
        return Showing;
    }

    /// <summary>
    /// Checks again when asked (F5, as the game's input heard it, or a level file saved); true when
    /// the files are now fine.
    /// </summary>
    public bool Update(bool checkAgain, string directory) => checkAgain && !Check(directory);

    public void Draw()
    {
        Raylib.BeginDrawing();
        DrawContent();
        Raylib.EndDrawing();
    }

    /// <summary>Saves the list as the window shows it (drawn again into the back buffer and read back).</summary>
    public bool SaveScreenshot(string path)
    {
        Raylib.BeginDrawing();
        DrawContent();
        // Reading the screen does not flush raylib's batch of 2D draws; the text is in it.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    private void DrawContent()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        Raylib.ClearBackground(new Color(28, 18, 22, 255));
        int y = Margin;
        Line("The level files have problems", y, TitleSize, new Color(255, 196, 40, 255));
        y += TitleSize + 6;
        Line("Fix them and press F5 to play.", y, FontSize, Color.White);
        y += FontSize * 2;
        foreach (string p in problems)
        {
            foreach (string line in Wrap(p, width - 2 * Margin))
            {
                if (y > height - FontSize - Margin)
                {
                    Line("...", y, FontSize, Color.White);
                    return;
                }
                Line(line, y, FontSize, new Color(255, 150, 150, 255));
                y += FontSize + 4;
            }
            y += 6;
        }
    }

    private void Line(string line, int y, int size, Color color) =>
        text.Draw(line, new RectF(Margin, y, Raylib.GetScreenWidth() - 2 * Margin, size + 4), size, Spree.Platform.TextAlign.Left, color, false, default, default);

    private IEnumerable<string> Wrap(string line, int width)
    {
        string rest = line;
        while (rest.Length > 0)
        {
            int n = rest.Length;
            while (n > 1 && text.Measure(rest.AsSpan(0, n), FontSize) > width)
            {
                int space = rest.LastIndexOf(' ', n - 1, n - 1);
                n = space > 0 ? space : n - 1;
            }
            yield return rest[..n];
            rest = rest[n..].TrimStart();
        }
    }
}
