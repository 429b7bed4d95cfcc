using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Keeps the two valuation boxes apart while they trade places. The shops slide the boxes'
/// anchored heights past each other; as they close in, the boxes step aside (the player's to
/// the left, the bot's to the right, each a little narrower), pass side by side, and step back
/// into line. Only the nodes' local offsets and widths change: the anchored heights stay the
/// shops' to write.
/// </summary>
public sealed class ValuationBars : Component
{
    /// <summary>How far apart the two resting heights are.</summary>
    public const float RestGap = ScreensBuilder.LeaderY - ScreensBuilder.FollowerY;

    /// <summary>Below this height difference the boxes stand fully side by side.</summary>
    public const float SideBySideGap = 20f;

    /// <summary>A box's width while it stands aside, as a share of its full width.</summary>
    public const float AsideWidth = 0.78f;

    // Aside, the boxes are apart sideways once the step is this far along; until then they keep apart in height.
    private const float ApartFrom = 0.96f;

    public RectNode Player = null!;
    public RectNode Bot = null!;

    protected override void LateUpdate() => Arrange(Player, Bot);

    /// <summary>Sets both boxes' local offsets and widths for their current anchored heights.</summary>
    public static void Arrange(RectNode player, RectNode bot)
    {
        float yp = player.AnchoredPosition.Y;
        float yb = bot.AnchoredPosition.Y;
        float gap = MathF.Abs(yp - yb);
        float s = MathX.Clamp01((RestGap - gap) / (RestGap - SideBySideGap));
        s = s * s * (3f - 2f * s);
        float width = player.SizeDelta.X;
        float scale = 1f - (1f - AsideWidth) * s;
        // Side by side with a small gap between them when the step is done.
        float aside = s * (width * AsideWidth * 0.5f + 14f);

        // Until they are apart sideways, they must be at least a box's height apart.
        float q = MathX.Clamp01((s - ApartFrom) / (1f - ApartFrom));
        float needed = player.SizeDelta.Y * (1f - q);
        float push = MathF.Max(0f, needed - gap) * 0.5f;
        float up = yp >= yb ? 1f : -1f;

        player.Node.LocalPosition = new Vector3(-aside, push * up, 0f);
        bot.Node.LocalPosition = new Vector3(aside, -push * up, 0f);
        Vector3 ps = player.Node.LocalScale;
        player.Node.LocalScale = new Vector3(scale, ps.Y, ps.Z);
        Vector3 bs = bot.Node.LocalScale;
        bot.Node.LocalScale = new Vector3(scale, bs.Y, bs.Z);
    }
}
