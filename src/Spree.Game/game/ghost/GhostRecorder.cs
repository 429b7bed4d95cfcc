using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Keeps the player runner's way through the race, from its start to the win line, in a path
/// made when the scene is, so the race itself makes no garbage. The race's end keeps it as the
/// level's ghost when it beat the level's best (<see cref="Keep"/>).
/// </summary>
public sealed class GhostRecorder : Component
{
    public PlayerManager Player = null!;

    private float t;
    private float next;
    private bool closed;

    public GhostPath Path { get; } = new();

    protected override void Update()
    {
        if (closed || !GamesManager.isGameStart || GamesManager.isGameOver)
        {
            return;
        }
        // The path ends where the race was decided: the line, with one last sample there.
        bool atLine = GamesManager.Instance?.RaceDecided == true;
        if (t >= next || atLine)
        {
            Path.Add(t, Player.PlayerBody.Node.Position, Heading(Player.animator.GameObject.Node.Rotation));
            // From this sample's time, less a little: at the usual rate every frame is kept, the
            // sum of the frame times never drifting past a sample.
            next = t + (GhostPath.Interval * 0.9f);
        }
        closed = atLine;
        t += Engine.DeltaTime;
    }

    /// <summary>The heading of a rotation about the vertical, in degrees (0 along +z, 90 along +x).</summary>
    public static float Heading(Quaternion rotation)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    /// <summary>Writes the path as the ghost of <paramref name="level"/>; one that cannot be written is said in the log (the host warns once).</summary>
    public void Keep(string level)
    {
        if (Path.Count < 2)
        {
            return;
        }
        string file = BestRuns.GhostFile(level);
        if (!Engine.Services.Files.Write(file, Path.ToBytes(), out string? problem))
        {
            Engine.Log.Log($"ghost: could not keep the best run in {file}: {problem}");
        }
    }
}
