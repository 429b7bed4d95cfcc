using Spree.Platform;

namespace Spree.Game;

/// <summary>The completion screen's line for the meter's prize, shown as the meter's fill reaches the top.</summary>
public sealed class PrizeLine : Component
{
    /// <summary>The meter's tween waits 0.25 s and fills for 1 s; the line comes just after.</summary>
    public const float Delay = 1.3f;

    public Label Text = null!;
    public GameCompleteScreen Meter = null!;

    private float t;

    protected override void OnEnable()
    {
        t = 0f;
        Text.Text = "";
    }

    protected override void Update()
    {
        if (t > Delay || Meter.Prize is not { } prize)
        {
            return;
        }
        t += Engine.DeltaTime;
        if (t > Delay)
        {
            Text.Text = prize.Caption;
            GamesManager.Instance?.PlaySounds(Sounds.CoinCollect);
        }
    }
}
