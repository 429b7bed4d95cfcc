namespace Spree.Desktop.Balance;

/// <summary>
/// What the races of one level at one skill came to: how many finished, the wins, and over the
/// finished races the mean lead at the line (player's spending less the bot's) and per race the
/// mean falls, thefts, boxes bought, coins earned (the race's credit and the finale's bonus; none for a
/// lost race) and seconds of racing. A race that did not finish in the time
/// its level's length needs is counted apart and in no mean; with none finished the means are NaN.
/// </summary>
public sealed record BalanceRow(int Races, int Finished, int Wins, double MeanMargin, double Falls, double Thefts, double Boxes, double Seconds, double Coins = double.NaN)
{
    public int Unfinished => Races - Finished;

    public static BalanceRow Of(IReadOnlyCollection<BalanceRace> races)
    {
        int n = races.Count;
        int finished = 0;
        int wins = 0;
        double margin = 0, falls = 0, thefts = 0, boxes = 0, frames = 0, coins = 0;
        foreach (BalanceRace r in races)
        {
            if (r.Record is not { } rec)
            {
                continue;
            }
            finished++;
            wins += rec.Outcome == "won" ? 1 : 0;
            margin += rec.Player - rec.Bot;
            falls += rec.Falls;
            thefts += rec.Thefts;
            boxes += rec.Boxes;
            frames += rec.Frames;
            coins += rec.Earned;
        }
        double f = finished == 0 ? double.NaN : finished;
        return new BalanceRow(n, finished, wins, margin / f, falls / f, thefts / f, boxes / f, frames / 60.0 / f, coins / f);
    }
}
