using System.Numerics;
using System.Text;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>
/// The player's runner is never lost behind the rival: races recorded headless are played in
/// the window at frames where the rival runs between the camera and the player, and the
/// player's colours must show where the player stands in the picture. The frames are found by
/// playing the same race in this process (the same seed and level give the same race).
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SeeThroughWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private const int Frames = 720;
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-see-through-").FullName;

    public SeeThroughWindowTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Level 20 from the start and level 3's opening, where the rival runs right behind the player.
    [WindowFact]
    [Trait("Category", "Slow")]
    public void WhereTheRivalCoversThePlayerThePlayersColoursShowThrough()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Require(), ["WAYLAND_DISPLAY"] = null };
        var report = new StringBuilder();
        foreach ((int level, int seed) in new[] { (19, 1), (2, 1) })
        {
            string work = Path.Combine(dir, $"level{level}");
            Directory.CreateDirectory(work);
            File.WriteAllText(Path.Combine(work, "prefs.json"), $"{{\"{PrefKeys.LevelNumber}\":{level}}}");
            string replay = Path.Combine(work, "race.spree-replay");
            SpreeProcess.Result rec = SpreeProcess.Run(ReplayTests.Args(work, "--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record", replay));
            Assert.True(rec.ExitCode == 0, $"exit {rec.ExitCode}: {rec.Stderr}");

            List<Covered> covered = CoveredFrames(level, seed);
            Assert.True(covered.Count >= 20, $"level {level + 1}, seed {seed}: the rival covers the player in only {covered.Count} frames");
            // The middle of the longest stretch, and its start.
            foreach (Covered c in Pick(covered))
            {
                string shot = Path.Combine(work, $"frame{c.Frame}.png");
                SpreeProcess.Result play = SpreeProcess.Run(ReplayTests.Args(work, "--replay", replay, "--frames", c.Frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fps", "0", "--screenshot", shot), env);
                Assert.True(play.ExitCode == 0, $"exit {play.ExitCode}: {play.Stderr}");
                PngPixels png = PngPixels.Load(shot);
                (int player, int rival, int total) = Count(png, c);
                report.AppendLine($"level {level + 1} frame {c.Frame} at {c.Body}: {player} of {total} pixels the player's, {rival} the rival's ({c.Player} {c.Rival})");
                // Drawn plainly, the rival's shirt would fill the player's place.
                Assert.True(player > total / 3, report.ToString());
            }
        }
    }

    /// <summary>A frame where the rival stands between the camera and the player, with where the player's body lies on screen and both shirts' colours.</summary>
    private readonly record struct Covered(int Frame, RectF Body, Rgba Player, Rgba Rival);

    private static IEnumerable<Covered> Pick(List<Covered> covered)
    {
        int bestStart = 0;
        int bestLength = 0;
        for (int i = 0; i < covered.Count;)
        {
            int j = i + 1;
            while (j < covered.Count && covered[j].Frame == covered[j - 1].Frame + 1)
            {
                j++;
            }
            if (j - i > bestLength)
            {
                bestStart = i;
                bestLength = j - i;
            }
            i = j;
        }
        yield return covered[bestStart + Math.Min(3, bestLength - 1)];
        yield return covered[bestStart + bestLength / 2];
    }

    // The race as the headless recording played it, frame by frame: the host steps its autoplay
    // and the engine at a fixed 1/60 s from a fresh store holding the level.
    private static List<Covered> CoveredFrames(int level, int seed)
    {
        GameStatics.ResetAll();
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, level);
        var engine = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = prefs, Resources = new ResourceStore(typeof(SpreeGame).Assembly, "Spree") }, seed);
        GameRun run = SpreeGame.Install(engine, new GameOptions { Autoplay = true, AutoplaySeed = seed });
        engine.LoadSceneNow();
        var found = new List<Covered>();
        try
        {
            for (int frame = 1; frame <= Frames; frame++)
            {
                run.BeforeFrame();
                engine.Step(GameHarness.Dt);
                if (GamesManager.isGameStart && !GamesManager.isGameOver && Covers(engine, frame) is { } c)
                {
                    found.Add(c);
                }
            }
        }
        finally
        {
            GameStatics.ResetAll();
        }
        return found;
    }

    // The rival nearer the camera, and the middle of the player's body inside the rival's outline on screen.
    private static Covered? Covers(Engine engine, int frame)
    {
        PlayerManager player = GamesManager.Instance!._Player[0];
        PlayerManager rival = GamesManager.Instance._Player[1];
        var view = new ViewProjection(SceneWalker.Shaken(engine), RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);
        Vector3 p = player.PlayerBody.Node.Position;
        Vector3 r = rival.PlayerBody.Node.Position;
        if (view.Depth(r) > view.Depth(p) - 0.5f
            || !view.TryProject(r + new Vector3(0f, 0.9f, 0f), out Vector2 rivalWaist, out float rivalDepth)
            || !view.TryProject(p + new Vector3(0f, 0.9f, 0f), out Vector2 low, out float depth)
            || !view.TryProject(p + new Vector3(0f, 1.35f, 0f), out Vector2 high, out _))
        {
            return null;
        }
        float rivalHalf = 0.22f * view.PixelsPerUnitAt(rivalDepth);
        float half = 0.18f * view.PixelsPerUnitAt(depth);
        if (MathF.Abs(low.X - rivalWaist.X) + half > rivalHalf * 1.6f)
        {
            return null;
        }
        var body = new RectF(low.X - half, high.Y, 2f * half, low.Y - high.Y);
        return new Covered(frame, body, ShirtOf(player), ShirtOf(rival));
    }

    private static Rgba ShirtOf(PlayerManager runner) => runner.PlayerBody.GetComponentInChildren<CharacterModel>()!.Body;

    // Pixels of the player's torso on screen nearer the player's shirt (seen through the rival, so
    // half and half) than the rival's own, and those nearer the rival's shirt.
    private static (int Player, int Rival, int Total) Count(PngPixels png, Covered c)
    {
        Vector3 rival = Rgb(c.Rival);
        Vector3 ghost = Vector3.Lerp(rival, Rgb(RaylibRenderer.Ghost(c.Player)), RaylibRenderer.GhostAlpha);
        int player = 0;
        int rivals = 0;
        int total = 0;
        for (int y = (int)c.Body.Y; y < (int)c.Body.Bottom; y++)
        {
            for (int x = (int)c.Body.X; x < (int)c.Body.Right; x++)
            {
                if (x < 0 || y < 0 || x >= png.Width || y >= png.Height)
                {
                    continue;
                }
                (byte r, byte g, byte b, _) = png.At(x, y);
                Vector3 px = new Vector3(r, g, b) / 255f;
                // Shading darkens a surface by up to a half: compare hues at the pixel's brightness.
                float toGhost = Hue(px, ghost);
                float toRival = Hue(px, rival);
                total++;
                if (toGhost < toRival && toGhost < 0.25f)
                {
                    player++;
                }
                else if (toRival < 0.25f)
                {
                    rivals++;
                }
            }
        }
        return (player, rivals, total);
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    // How far apart two colours are once both are brought to the same brightness.
    private static float Hue(Vector3 a, Vector3 b)
    {
        float la = MathF.Max(a.X + a.Y + a.Z, 1e-3f);
        float lb = MathF.Max(b.X + b.Y + b.Z, 1e-3f);
        return Vector3.Distance(a / la, b / lb) * 3f;
    }
}
