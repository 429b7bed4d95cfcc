namespace Spree.Game;

/// <summary>The command line's level checker.</summary>
public static class LevelValidation
{
    /// <summary>Checks every level file in <paramref name="dir"/>, prints each problem, and returns 0 when all are good, 1 otherwise.</summary>
    public static int ValidateLevels(string dir, TextWriter output)
    {
        var problems = new List<string>();
        List<LevelData> levels = LevelCatalog.LoadFolder(dir, problems);
        foreach (string p in problems)
        {
            output.WriteLine(p);
        }
        if (problems.Count == 0)
        {
            output.WriteLine(LevelFile.Line(dir, "(folder)", $"{levels.Count} level file(s) checked, no problems"));
            return 0;
        }
        return 1;
    }
}
