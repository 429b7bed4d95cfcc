using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The world's labels (price tags) and world canvases (the runners' head banners) on screen: far
/// to near, so nearer ones cover farther ones; of labels that would overlap only the nearest is
/// drawn; tiny far ones fade away; the banners move just clear of the labels and of each other.
/// </summary>
internal sealed class WorldLabelLayout
{
    /// <summary>World labels fade out as they shrink between these pixel heights: far tags would only clutter the picture.</summary>
    public const float LabelFadeFrom = 14f;
    public const float LabelGoneAt = 8f;

    /// <summary>The largest a world label is drawn, in pixels of the 540 × 960 picture (a bigger picture scales it).</summary>
    public const float MaxWorldLabelPixels = 64f;

    /// <summary>The room kept between a banner and what it keeps clear of, in pixels of a 960-high picture.</summary>
    public const float BannerGap = 3f;

    /// <summary>How fast a banner settles back towards its place once nothing is in the way, in picture heights a second.</summary>
    public const float BannerSettle = 0.6f;

    /// <summary>The most a banner rises to keep clear, in picture heights.</summary>
    public const float BannerMostLift = 0.3f;

    /// <summary>How far below its place a banner may sink to keep clear, in its own heights.</summary>
    public const float BannerMostDrop = 0.6f;

    private readonly DrawList list;
    private WorldItem[] worldItems = new WorldItem[32];
    private bool[] labelHidden = new bool[32];
    private RectF[] labelRects = new RectF[32];
    private int worldCount;
    private int keptLabels;
    private RectF[] bannerRects = new RectF[4];
    private int bannerCount;
    private Canvas?[] liftOwners = new Canvas?[4];
    private float[] lifts = new float[4];
    private int[] liftSeen = new int[4];
    private double lastLayTime;
    private double time;
    private int frame;

    // Kept in a field: a method called on a property's value would copy the view each time.
    private ViewProjection view;

    public WorldLabelLayout(DrawList list) => this.list = list;

    /// <summary>The boxes of the world labels drawn this frame, nearest first.</summary>
    public ReadOnlySpan<RectF> Labels => labelRects.AsSpan(0, keptLabels);

    /// <summary>Where the world canvases in the picture (the runners' head banners) are drawn this frame, nearest first.</summary>
    public ReadOnlySpan<RectF> Banners => bannerRects.AsSpan(0, bannerCount);

    /// <summary>1 from <see cref="LabelFadeFrom"/> pixels up, 0 at <see cref="LabelGoneAt"/> and below.</summary>
    public static float LabelFade(float pixels) => MathX.Clamp01((pixels - LabelGoneAt) / (LabelFadeFrom - LabelGoneAt));

    /// <summary>The box a label's text and plate take on screen, from the font's average advance.</summary>
    public static RectF LabelBox(WorldLabel label, in WorldItem item)
    {
        float px = MathF.Min(label.Size * item.PixelsPerUnit, MaxWorldLabelPixels);
        float w = px * (0.62f * label.Chars.Length + 0.5f);
        float h = px * 1.15f;
        return new RectF(item.Screen.X - w * 0.5f, item.Screen.Y - h * 0.5f, w, h);
    }

    /// <summary>The box a world canvas takes on screen, as <see cref="UiEmitter.EmitWorldCanvas"/> places it.</summary>
    public static RectF CanvasBox(Canvas canvas, in WorldItem item)
    {
        float ppu = canvas.PixelsPerUnit > 0f ? canvas.PixelsPerUnit : 100f;
        Vector2 size = canvas.WorldSize * (item.PixelsPerUnit / ppu);
        return new RectF(item.Screen.X - size.X * 0.5f, item.Screen.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>A new scene: room for <paramref name="things"/> labels and canvases, and no banner has risen.</summary>
    public void Reset(int things)
    {
        if (worldItems.Length < things)
        {
            Array.Resize(ref worldItems, things);
            Array.Resize(ref labelHidden, things);
            Array.Resize(ref labelRects, things);
        }
        Array.Clear(liftOwners);
    }

    /// <summary>A frame seen through <paramref name="view"/> at game time <paramref name="time"/>: nothing is laid out yet.</summary>
    public void Begin(in ViewProjection view, double time)
    {
        Array.Clear(worldItems, 0, worldCount);
        worldCount = 0;
        this.view = view;
        this.time = time;
        frame++;
    }

    /// <summary>A label or world canvas at <paramref name="position"/>, drawn <paramref name="scale"/> times its size; nothing behind the camera.</summary>
    public void Add(Component c, Vector3 position, float scale)
    {
        if (!view.TryProject(position, out Vector2 screen, out float depth))
        {
            return;
        }
        if (worldCount == worldItems.Length)
        {
            Array.Resize(ref worldItems, worldItems.Length * 2);
            Array.Resize(ref labelHidden, worldItems.Length);
            Array.Resize(ref labelRects, worldItems.Length);
        }
        worldItems[worldCount++] = new WorldItem(c, screen, depth, view.PixelsPerUnitAt(depth) * scale);
    }

    /// <summary>Lays out what was added and makes its commands, far to near; the canvases' trees go through <paramref name="ui"/>.</summary>
    public void Emit(UiEmitter ui)
    {
        SortWorldItems();
        Declutter();
        LayBanners();
        for (int i = 0; i < worldCount; i++)
        {
            if (!labelHidden[i])
            {
                EmitWorldItem(in worldItems[i], ui);
            }
        }
    }

    private static bool Overlaps(in RectF a, in RectF b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    private static RectF Raised(RectF r, float lift) => r with { Y = r.Y - lift };

    // Far to near, so nearer labels cover farther ones; insertion sort keeps equal depths in order.
    private void SortWorldItems()
    {
        for (int i = 1; i < worldCount; i++)
        {
            WorldItem x = worldItems[i];
            int j = i - 1;
            while (j >= 0 && worldItems[j].Depth < x.Depth)
            {
                worldItems[j + 1] = worldItems[j];
                j--;
            }
            worldItems[j + 1] = x;
        }
    }

    // Nearest first, a label whose box would overlap a nearer label's is left out, so a row of
    // shops shows its nearest tags whole instead of a column of half-covered ones.
    private void Declutter()
    {
        int kept = 0;
        keptLabels = 0;
        for (int i = worldCount - 1; i >= 0; i--)
        {
            labelHidden[i] = false;
            ref readonly WorldItem item = ref worldItems[i];
            if (item.Component is not WorldLabel label || label.Chars.Length == 0)
            {
                continue;
            }
            RectF box = LabelBox(label, in item);
            for (int k = 0; k < kept; k++)
            {
                if (Overlaps(in box, in labelRects[k]))
                {
                    labelHidden[i] = true;
                    break;
                }
            }
            if (!labelHidden[i])
            {
                labelRects[kept++] = box;
            }
        }
        keptLabels = kept;
    }

    // The head banners, nearest first, move on screen just clear of the labels drawn (a shop's price
    // tag) and of the nearer banners, up or a little down, whichever is the shorter way, so no banner
    // covers a tag or another banner in any lane; once nothing is in the way a banner glides back to
    // its place over its runner, as long as it stays clear on the way.
    private void LayBanners()
    {
        bannerCount = 0;
        float dt = (float)Math.Clamp(time - lastLayTime, 0.0, 0.1);
        lastLayTime = time;
        float gap = BannerGap * view.Height / RaylibRenderer.TargetHeight;
        float most = BannerMostLift * view.Height;
        for (int i = worldCount - 1; i >= 0; i--)
        {
            ref WorldItem item = ref worldItems[i];
            if (item.Component is not Canvas canvas)
            {
                continue;
            }
            RectF rest = CanvasBox(canvas, in item);
            ref float lift = ref LiftOf(canvas);
            if (!OnScreen(in rest))
            {
                lift = 0f;
                continue;
            }
            // The nearer of the clear places above and just below; a banner sinks at most a little,
            // over its runner's head.
            float up = ClearShift(rest, 0f, gap, most, upwards: true);
            float down = ClearShift(rest, 0f, gap, rest.H * BannerMostDrop, upwards: false);
            float want = float.IsNaN(up) ? (float.IsNaN(down) ? most : down) : float.IsNaN(down) || up <= -down ? up : down;
            if (!IsClear(rest, lift, gap))
            {
                lift = want;
            }
            else if (lift != want)
            {
                float step = BannerSettle * view.Height * dt;
                float next = lift > want ? MathF.Max(want, lift - step) : MathF.Min(want, lift + step);
                if (IsClear(rest, next, gap))
                {
                    lift = next;
                }
            }
            item = item with { Screen = item.Screen - new Vector2(0f, lift) };
            if (bannerCount == bannerRects.Length)
            {
                Array.Resize(ref bannerRects, bannerCount * 2);
            }
            bannerRects[bannerCount++] = Raised(rest, lift);
        }
    }

    private bool IsClear(RectF rest, float lift, float gap) => Blocking(Raised(rest, lift), gap, upwards: true) < 0f;

    // The least shift (up positive, down negative) from `from` at which the banner overlaps no
    // readable label and no nearer banner, going one way; NaN when that takes more than `most`.
    private float ClearShift(RectF rest, float from, float gap, float most, bool upwards)
    {
        float lift = from;
        for (int guard = 0; guard <= keptLabels + bannerCount; guard++)
        {
            float by = Blocking(Raised(rest, lift), gap, upwards);
            if (by < 0f)
            {
                return lift;
            }
            lift += upwards ? by : -by;
            if (MathF.Abs(lift) > most)
            {
                return float.NaN;
            }
        }
        return float.NaN;
    }

    // How far the box must move (up, or down) to clear what it overlaps, with a gap; negative when it overlaps nothing.
    private float Blocking(RectF at, float gap, bool upwards)
    {
        float by = -1f;
        foreach (RectF label in Labels)
        {
            if (label.H >= LabelFadeFrom && Overlaps(in at, in label) && OnScreen(in label))
            {
                by = MathF.Max(by, upwards ? at.Bottom - label.Y + gap : label.Bottom - at.Y + gap);
            }
        }
        foreach (RectF banner in Banners)
        {
            if (Overlaps(in at, in banner))
            {
                by = MathF.Max(by, upwards ? at.Bottom - banner.Y + gap : banner.Bottom - at.Y + gap);
            }
        }
        return by;
    }

    private bool OnScreen(in RectF r) => r.Right > 0f && r.X < view.Width && r.Bottom > 0f && r.Y < view.Height;

    // A banner's lift, kept from frame to frame; a slot not used in the last frame goes to a new banner.
    private ref float LiftOf(Canvas canvas)
    {
        int free = -1;
        for (int k = 0; k < liftOwners.Length; k++)
        {
            if (ReferenceEquals(liftOwners[k], canvas))
            {
                liftSeen[k] = frame;
                return ref lifts[k];
            }
            if (free < 0 && (liftOwners[k] is null || liftSeen[k] < frame - 1))
            {
                free = k;
            }
        }
        if (free < 0)
        {
            free = liftOwners.Length;
            Array.Resize(ref liftOwners, free * 2);
            Array.Resize(ref lifts, free * 2);
            Array.Resize(ref liftSeen, free * 2);
        }
        liftOwners[free] = canvas;
        lifts[free] = 0f;
        liftSeen[free] = frame;
        return ref lifts[free];
    }

    private void EmitWorldItem(in WorldItem item, UiEmitter ui)
    {
        if (item.Component is not WorldLabel label)
        {
            ui.EmitWorldCanvas((Canvas)item.Component, in item);
            return;
        }
        if (label.Chars.Length == 0)
        {
            return;
        }
        float px = label.Size * item.PixelsPerUnit;
        if (px < 2f)
        {
            return;
        }
        float fade = LabelFade(px);
        if (fade <= 0.01f)
        {
            return;
        }
        // A label the camera is about to pass would fill the screen; keep it to a headline's size.
        px = MathF.Min(px, MaxWorldLabelPixels * view.Height / RaylibRenderer.TargetHeight);
        ref DrawCommand c = ref list.Add(DrawKind.Text);
        c.Rect = new RectF(item.Screen.X, item.Screen.Y - px * 0.5f, 0f, px);
        c.Text = label.Chars;
        c.FontSize = px;
        c.Align = TextAlign.Center;
        c.Color = label.Color.WithAlpha(label.Color.A * fade);
        c.Outline = label.Background.A <= 0f;
        c.Color2 = c.Outline ? new Rgba(0.08f, 0.06f, 0.12f, 0.85f * label.Color.A * fade) : label.Background.WithAlpha(label.Background.A * fade);
    }
}
