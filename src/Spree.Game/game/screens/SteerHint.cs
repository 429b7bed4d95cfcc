using Spree.Platform;

namespace Spree.Game;

/// <summary>Where the steering hint is in a race.</summary>
public enum SteerHintPhase
{
    /// <summary>Before the race starts.</summary>
    Waiting,
    Showing,
    Fading,

    /// <summary>Gone for this race: faded, the race ended, or the player has finished a race before.</summary>
    Done,
}

/// <summary>
/// Until the player has finished a first race, tells them how to steer when the race starts,
/// and fades away as soon as their runner first moves sideways.
/// </summary>
public sealed class SteerHint : Component
{
    /// <summary>The hint's lines and its backing panel, faded together.</summary>
    public Label[] Lines = [];
    public Image? Back;
    public float FadeSeconds = 0.5f;

    /// <summary>How far the runner must slide before it counts as steering.</summary>
    public float SteerDistance = 0.05f;

    private float startX;
    private float alpha;
    private float backAlpha;
    private float[] lineAlphas = [];

    public SteerHintPhase Phase { get; private set; }

    /// <summary>How much of the hint shows, 0 to 1.</summary>
    public float Alpha => alpha;

    protected override void Awake()
    {
        lineAlphas = new float[Lines.Length];
        for (int i = 0; i < Lines.Length; i++)
        {
            lineAlphas[i] = Lines[i].Color.A;
        }
        backAlpha = Back?.Color.A ?? 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        PlayerManager? player = Runner();
        switch (Phase)
        {
            case SteerHintPhase.Waiting:
                if (!GamesManager.isGameStart || player is null)
                {
                    break;
                }
                if (Engine.Prefs.GetInt(PrefKeys.FirstRaceFinished) == 1)
                {
                    Phase = SteerHintPhase.Done;
                    break;
                }
                startX = player.PlayerBody.Node.LocalPosition.X;
                Phase = SteerHintPhase.Showing;
                Apply(1f);
                break;
            case SteerHintPhase.Showing:
                if (GamesManager.isGameOver)
                {
                    Phase = SteerHintPhase.Done;
                    Apply(0f);
                }
                else if (player is not null && MathF.Abs(player.PlayerBody.Node.LocalPosition.X - startX) > SteerDistance)
                {
                    Phase = SteerHintPhase.Fading;
                    goto case SteerHintPhase.Fading;
                }
                break;
            case SteerHintPhase.Fading:
                Apply(MathF.Max(0f, alpha - Engine.DeltaTime / FadeSeconds));
                if (alpha <= 0f)
                {
                    Phase = SteerHintPhase.Done;
                }
                break;
        }
    }

    private static PlayerManager? Runner()
    {
        GamesManager? gm = GamesManager.Instance;
        return gm is not null && gm._Player.Length > 0 ? gm._Player[0] : null;
    }

    private void Apply(float a)
    {
        alpha = a;
        for (int i = 0; i < Lines.Length; i++)
        {
            Lines[i].Color = Lines[i].Color.WithAlpha(lineAlphas[i] * a);
        }
        if (Back is not null)
        {
            Back.Color = Back.Color.WithAlpha(backAlpha * a);
        }
    }
}
