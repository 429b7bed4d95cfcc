namespace Spree.Game;

/// <summary>The command line's level checker.</summary>
public static class LevelValidation
{
    /// <summary>
    /// Checks one level file, or every level file of a folder; prints each problem, then always a
    /// last line for the file or folder with what was found; returns 0 when all are good, 1 otherwise.
    /// </summary>
    public static int ValidateLevels(string path, TextWriter output)
    {
        var problems = new List<string>();
        string closing;
        if (File.Exists(path))
        {
            LevelData? level = LevelCatalog.ReadLevelFile(path, problems);
            foreach (string p in problems)
            {
                output.WriteLine(p);
            }
            closing = level is not null ? "checked, no problems" : $"refused: {problems.Count} problem line(s)";
            output.WriteLine(LevelFile.Line(Path.GetFileName(path), "(file)", closing));
            return level is not null ? 0 : 1;
        }
        List<LevelSource> levels = LevelCatalog.LoadFolderSources(path, problems);
        foreach (string p in problems)
        {
            output.WriteLine(p);
        }
        int files = 0;
        try
        {
            files = Directory.Exists(path) ? Math.Min(LevelCatalog.LevelFiles(path).Count, LevelLimits.MaxLevels) : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            files = 0;
        }
        if (problems.Count == 0)
        {
            closing = $"{levels.Count} level file(s) checked, no problems";
        }
        else if (!Directory.Exists(path) && !File.Exists(path))
        {
            closing = "nothing checked";
        }
        else
        {
            closing = $"{files} level file(s) checked: {levels.Count} good, {Math.Max(0, files - levels.Count)} refused; {problems.Count} problem line(s) above";
        }
        output.WriteLine(LevelFile.Line(path, "(folder)", closing));
        return problems.Count == 0 ? 0 : 1;
    }
}
