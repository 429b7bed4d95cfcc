namespace Spree.Desktop.Balance;

/// <summary>
/// What the races of one level at one skill came to: wins, the mean lead at the line (player's
/// spending less the bot's; unfinished races count as a zero lead), and per race the mean falls,
/// thefts, boxes bought and seconds of racing.
/// </summary>
public sealed record BalanceRow(int Races, int Wins, double MeanMargin, double Falls, double Thefts, double Boxes, double Seconds)
{
    public static BalanceRow Of(IReadOnlyCollection<BalanceRace> races)
    {
        int n = races.Count;
        if (n == 0)
        {
            return new BalanceRow(0, 0, 0, 0, 0, 0, 0);
        }
        int wins = 0;
        double margin = 0, falls = 0, thefts = 0, boxes = 0, frames = 0;
        foreach (BalanceRace r in races)
        {
            if (r.Record is not { } rec)
            {
                continue;
            }
            wins += rec.Outcome == "won" ? 1 : 0;
            margin += rec.Player - rec.Bot;
            falls += rec.Falls;
            thefts += rec.Thefts;
            boxes += rec.Boxes;
            frames += rec.Frames;
        }
        return new BalanceRow(n, wins, margin / n, falls / n, thefts / n, boxes / n, frames / 60.0 / n);
    }
}
