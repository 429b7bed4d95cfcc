/*
 * Groups a batch of races by level and skill and renders the result twice, as an aligned text
 * table and as JSON. The constructor does the grouping once, handing each cell's races to
 * BalanceRow.Of, and the rows array it fills is what Row, ToText, CoinsPerRace and ToJson read
 * afterwards. A mean with no finished race behind it travels as NaN and is turned into a dash in
 * the text and a null in the JSON. Levels are indexed from 0 inside and numbered from 1 in both
 * outputs.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Spree.Desktop.Balance;

/// <summary>The balance table: for every level and skill, a <see cref="BalanceRow"/>; as text for people, as JSON with every race for tools.</summary>
public sealed class BalanceTable
{
    private readonly IReadOnlyList<BalanceLevel> levels;
    private readonly IReadOnlyList<float> skills;
    private readonly int racesEach;
    private readonly IReadOnlyList<BalanceRace> races;
    /// <summary>
    /// Indexed by level index, then skill index; the constructor fills each cell, also those
    /// without a race.
    /// </summary>
    private readonly BalanceRow[,] rows;

    public BalanceTable(IReadOnlyList<BalanceLevel> levels, IReadOnlyList<float> skills, int racesEach, IReadOnlyList<BalanceRace> races)
    {
        this.levels = levels;
        this.skills = skills;
        this.racesEach = racesEach;
        this.races = races;
        rows = new BalanceRow[levels.Count, skills.Count];
        for (int l = 0; l < levels.Count; l++)
        {
            for (int s = 0; s < skills.Count; s++)
            {
                int level = l;
                float skill = skills[s];
                // The skill is compared exactly, so a race must carry the very float that stands
                // in skills; one computed another way would match no cell and drop out of the
                // rows, though ToJson would still list it among the races. A cell without races
                // passes an empty list to BalanceRow.Of.
                rows[l, s] = BalanceRow.Of(races.Where(r => r.LevelIndex == level && r.Skill == skill).ToList());
            }
        }
    }

    /// <summary>
    /// Both arguments are indices from 0, so the skill is its place in the list and not its value;
    /// an index outside the lists throws.
    /// </summary>
    public BalanceRow Row(int level, int skill) => rows[level, skill];

    public string ToText()
    {
        var sb = new StringBuilder();
        string Skill(float s) => s.ToString("0.##", CultureInfo.InvariantCulture);
        string Each(Func<BalanceRow, string> cell, int l) => string.Join(" / ", Enumerable.Range(0, skills.Count).Select(s => cell(rows[l, s])));
        // A mean over no finished race is shown as a dash, never as a zero.
        string F(double v, string format) => double.IsNaN(v) ? "-" : v.ToString(format, CultureInfo.InvariantCulture);
        // The unfinished column appears for the whole table as soon as one cell has an unfinished
        // race; the heading and the cells must both follow this flag or the columns shift against
        // each other.
        bool anyUnfinished = false;
        for (int l = 0; l < levels.Count; l++)
        {
            for (int s = 0; s < skills.Count; s++)
            {
                anyUnfinished |= rows[l, s].Unfinished > 0;
            }
        }
        sb.Append(CultureInfo.InvariantCulture, $"{racesEach} races per level and skill; wins and, per race, the mean at skills {string.Join(" / ", skills.Select(Skill))}\n");
        string[] head = anyUnfinished
            ? ["level", "name", "wins", "unfinished", "margin (k)", "falls", "thefts", "boxes", "coins", "seconds"]
            : ["level", "name", "wins", "margin (k)", "falls", "thefts", "boxes", "coins", "seconds"];
        var lines = new List<string[]>();
        for (int l = 0; l < levels.Count; l++)
        {
            var cells = new List<string>
            {
                (l + 1).ToString(CultureInfo.InvariantCulture),
                levels[l].Name,
                Each(r => r.Wins.ToString(CultureInfo.InvariantCulture), l),
            };
            if (anyUnfinished)
            {
                cells.Add(Each(r => r.Unfinished.ToString(CultureInfo.InvariantCulture), l));
            }
            // The order must match the heading. The margin is shown in thousands with its sign: a
            // mean of 12345 becomes +12 and -2600 becomes -3, while 400 rounds to a plain 0
            // through the third section of the format.
            cells.AddRange([
                Each(r => F(r.MeanMargin / 1000.0, "+0;-0;0"), l),
                Each(r => F(r.Falls, "0.0"), l),
                Each(r => F(r.Thefts, "0.0"), l),
                Each(r => F(r.Boxes, "0"), l),
                Each(r => F(r.Coins, "0"), l),
                Each(r => F(r.Seconds, "0"), l),
            ]);
            lines.Add([.. cells]);
        }
        int[] width = new int[head.Length];
        foreach (string[] row in lines.Prepend(head))
        {
            for (int c = 0; c < row.Length; c++)
            {
                width[c] = Math.Max(width[c], row[c].Length);
            }
        }
        foreach (string[] row in lines.Prepend(head))
        {
            for (int c = 0; c < row.Length; c++)
            {
                sb.Append(c == 1 ? row[c].PadRight(width[c]) : row[c].PadLeft(width[c]));
                sb.Append(c == row.Length - 1 ? "\n" : "  ");
            }
        }
        for (int s = 0; s < skills.Count; s++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"coins per race at skill {Skill(skills[s])}, every level: {F(CoinsPerRace(s), "0")}\n");
        }
        return sb.ToString();
    }

    /// <summary>The coins a race earned at skill <paramref name="skill"/> over every finished race of every level (lost ones earn none); NaN with none.</summary>
    public double CoinsPerRace(int skill)
    {
        double sum = 0;
        int n = 0;
        for (int l = 0; l < levels.Count; l++)
        {
            BalanceRow r = rows[l, skill];
            if (r.Finished > 0)
            {
                // Coins is a mean, so it is multiplied back into a sum before the levels are
                // joined: 10 finished races at 100 coins and 30 at 200 give (1000 + 6000) / 40 =
                // 175, where averaging the two means would give 150. A level with no finished race
                // is left out, as a NaN mean would spoil the sum.
                sum += r.Coins * r.Finished;
                n += r.Finished;
            }
        }
        return n == 0 ? double.NaN : sum / n;
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The writer has its own block because it buffers: disposing it flushes the last bytes
        // into ms, and ToArray after the block would otherwise return cut JSON.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("racesEach", racesEach);
            w.WriteStartArray("skills");
            foreach (float s in skills)
            {
                // Rounded because a float widened to double shows its error: 0.85f would be
                // written as 0.8500000238418579.
                w.WriteNumberValue(Math.Round(s, 3));
            }
            w.WriteEndArray();
            w.WriteStartArray("levels");
            for (int l = 0; l < levels.Count; l++)
            {
                w.WriteStartObject();
                w.WriteNumber("level", l + 1);
                w.WriteString("file", levels[l].File);
                w.WriteString("name", levels[l].Name);
                w.WriteStartArray("bySkill");
                for (int s = 0; s < skills.Count; s++)
                {
                    BalanceRow r = rows[l, s];
                    w.WriteStartObject();
                    w.WriteNumber("skill", Math.Round(skills[s], 3));
                    w.WriteNumber("races", r.Races);
                    w.WriteNumber("unfinished", r.Unfinished);
                    w.WriteNumber("wins", r.Wins);
                    Mean(w, "meanMargin", r.MeanMargin, 1);
                    Mean(w, "falls", r.Falls, 3);
                    Mean(w, "thefts", r.Thefts, 3);
                    Mean(w, "boxes", r.Boxes, 3);
                    Mean(w, "coins", r.Coins, 1);
                    Mean(w, "seconds", r.Seconds, 2);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("races");
            foreach (BalanceRace r in races)
            {
                w.WriteStartObject();
                w.WriteNumber("level", r.LevelIndex + 1);
                w.WriteString("file", r.File);
                w.WriteNumber("skill", Math.Round(r.Skill, 3));
                w.WriteNumber("race", r.Race);
                w.WriteNumber("seed", r.Seed);
                // A race without a record is written with the outcome unfinished and no figures,
                // so a reader must not expect player, bot and the rest on each race.
                if (r.Record is { } rec)
                {
                    w.WriteString("outcome", rec.Outcome);
                    w.WriteNumber("player", rec.Player);
                    w.WriteNumber("bot", rec.Bot);
                    w.WriteNumber("boxes", rec.Boxes);
                    w.WriteNumber("coins", rec.Coins);
                    w.WriteNumber("bonusCoins", rec.BonusCoins);
                    w.WriteNumber("gate", rec.Gate);
                    w.WriteNumber("falls", rec.Falls);
                    w.WriteNumber("thefts", rec.Thefts);
                    w.WriteNumber("frames", rec.Frames);
                }
                else
                {
                    w.WriteString("outcome", "unfinished");
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>A mean, or null when no race finished to take it over.</summary>
    private static void Mean(Utf8JsonWriter w, string name, double value, int digits)
    {
        // JSON has no NaN and WriteNumber throws on it, so null stands for a mean that does not
        // exist.
        if (double.IsNaN(value))
        {
            w.WriteNull(name);
        }
        else
        {
            w.WriteNumber(name, Math.Round(value, digits));
        }
    }
}
