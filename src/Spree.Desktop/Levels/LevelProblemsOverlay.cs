using Raylib_cs;
using Spree.Game;

namespace Spree.Desktop;

/// <summary>
/// In the window, a level folder with problems is shown instead of played: one line per problem
/// (file, field, what is wrong), until F5 finds the files fixed.
/// </summary>
public sealed class LevelProblemsOverlay
{
    private const int Margin = 16;
    private const int FontSize = 16;
    private const int TitleSize = 24;
    private readonly List<string> problems = new();

    public bool Showing => problems.Count > 0;

    public IReadOnlyList<string> Problems => problems;

    /// <summary>Checks the folder's files; true (and showing them) when any has a problem.</summary>
    public bool Check(string directory)
    {
        problems.Clear();
        LevelCatalog.LoadFolder(directory, problems);
        return Showing;
    }

    /// <summary>On F5 checks again; true when the files are now fine.</summary>
    public bool Update(string directory) => Raylib.IsKeyPressed(KeyboardKey.F5) && !Check(directory);

    public void Draw()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(28, 18, 22, 255));
        int y = Margin;
        Raylib.DrawText("The level files have problems", Margin, y, TitleSize, new Color(255, 196, 40, 255));
        y += TitleSize + 6;
        Raylib.DrawText("Fix them and press F5 to play.", Margin, y, FontSize, Color.White);
        y += FontSize * 2;
        foreach (string p in problems)
        {
            foreach (string line in Wrap(p, width - 2 * Margin))
            {
                if (y > height - FontSize - Margin)
                {
                    Raylib.DrawText("...", Margin, y, FontSize, Color.White);
                    Raylib.EndDrawing();
                    return;
                }
                Raylib.DrawText(line, Margin, y, FontSize, new Color(255, 150, 150, 255));
                y += FontSize + 4;
            }
            y += 6;
        }
        Raylib.EndDrawing();
    }

    // raylib's own font draws ASCII only; the rest shows as '?'.
    private static IEnumerable<string> Wrap(string text, int width)
    {
        string ascii = new(text.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());
        string rest = ascii;
        while (rest.Length > 0)
        {
            int n = rest.Length;
            while (n > 1 && Raylib.MeasureText(rest[..n], FontSize) > width)
            {
                int space = rest.LastIndexOf(' ', n - 1, n - 1);
                n = space > 0 ? space : n - 1;
            }
            yield return rest[..n];
            rest = rest[n..].TrimStart();
        }
    }
}
