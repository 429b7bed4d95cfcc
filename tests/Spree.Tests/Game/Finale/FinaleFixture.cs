using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Finale;

/// <summary>
/// A scene whose player runner stands where a race leaves it: touching the win line of the level
/// in play. The first frame's contact runs the real decision, so the finale (or the lost flow)
/// starts in frame 1's physics step, as it would at the end of a race.
/// </summary>
internal static class FinaleFixture
{
    public const float Dt = GameHarness.Dt;

    public static GameHarness AtWinLine(int boxes, int playerSpent, int botSpent = 0, int level = 0, MemoryPreferences? prefs = null, Action<GameHarness>? before = null)
    {
        prefs ??= new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, level);
        var h = new GameHarness(prefs: prefs);
        SceneNode line = WinLine();
        // The win line stands 5 ahead of its place until its first frame; the body stops 0.85 short of it.
        Vector3 at = line.Position - new Vector3(0f, 0f, 5f + 0.85f);
        h.Player.Node.Position = at;
        h.Player.AmountCollected = boxes;
        h.Player.MyValuation = playerSpent;
        h.Bot.MyValuation = botSpent;
        before?.Invoke(h);
        h.Step();
        return h;
    }

    public static SceneNode WinLine() =>
        GamesManager.LevelManagerInstance!.Node.Find("Paths")!.Find("Straight WinLine")!;

    /// <summary>The active level's win markers, nearest first.</summary>
    public static List<SceneObject> Markers()
    {
        var list = new List<SceneObject>();
        SceneNode area = GamesManager.LevelManagerInstance!.Node.Find("Finale")!;
        foreach (SceneNode n in area.Children)
        {
            if (n.Object.CompareTag(SceneNames.WinTag))
            {
                list.Add(n.Object);
            }
        }
        list.Sort((a, b) => a.Node.Position.Z.CompareTo(b.Node.Position.Z));
        return list;
    }

    /// <summary>Frames a wait of <paramref name="seconds"/> takes at the fixed step: whole frames, rounded up.</summary>
    public static int Frames(float seconds) => (int)Math.Ceiling(seconds / Dt - 1e-3);

    public static int CountLines(GameHarness h, string line)
    {
        int n = 0;
        foreach (string l in h.Log.Lines)
        {
            if (l == line)
            {
                n++;
            }
        }
        return n;
    }
}
