using System.Globalization;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The completion screen's line for the finale's bonus, "x5 BONUS +1,160": it counts up once the
/// race's own award has counted, so the two figures come one after the other. A finale that
/// reached no gate past the first paid no bonus and shows no line.
/// </summary>
public sealed class BonusLine : Component
{
    /// <summary>From the screen's opening to the count's start: the award's count ends about then.</summary>
    public const float Delay = 0.6f;

    /// <summary>How long the count takes.</summary>
    public const float Duration = 1.0f;

    public Label Text = null!;

    private string prefix = "";
    private int bonus;
    private float t;

    protected override void OnEnable()
    {
        GamesManager? gm = GamesManager.Instance;
        bonus = gm?.FinaleBonusCoins ?? 0;
        prefix = bonus > 0 ? "x" + Formats.Plain(gm!.FinaleGate) + " BONUS +" : "";
        t = 0f;
        Text.Text = "";
    }

    protected override void Update()
    {
        if (bonus <= 0 || t > Delay + Duration)
        {
            return;
        }
        t += Engine.DeltaTime;
        float f = MathX.Clamp01((t - Delay) / Duration);
        if (t >= Delay)
        {
            Text.SetText(prefix, Tally.Part(bonus, f), "#,0", CultureInfo.InvariantCulture);
        }
    }
}
