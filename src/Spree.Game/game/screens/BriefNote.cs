using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A line of news on a panel, shown for <see cref="Seconds"/> and then hidden (the pause panel's
/// "Replay saved"). It counts frame time, not game time, so it runs out over a paused race too.
/// </summary>
public sealed class BriefNote : Component
{
    public Label Text = null!;
    public float Seconds = 2f;

    private float left;

    public override bool RunsWhilePaused => true;

    /// <summary>True while the note is up.</summary>
    public bool Showing => GameObject.ActiveSelf;

    public void Show(string text)
    {
        Text.Text = text;
        left = Seconds;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        left -= Engine.DeltaTime;
        if (left <= 0f)
        {
            GameObject.SetActive(false);
        }
    }
}
