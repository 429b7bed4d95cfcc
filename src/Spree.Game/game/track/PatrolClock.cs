using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The frame times of a level's race, one for each frame its components stepped in: a patrol that
/// slept while nobody was near plays the frames it missed from here as it wakes, with the same
/// times, so it is where it would have been had it run all along.
/// </summary>
public sealed class PatrolClock : Component
{
    // Room for ten minutes of frames at 60 a second, so a race makes no garbage.
    private const int Room = 36000;
    private readonly List<int> frames = new(Room);
    private readonly List<float> times = new(Room);

    /// <summary>Frames recorded so far.</summary>
    public int Count => frames.Count;

    /// <summary>The engine's frame number of entry <paramref name="index"/>.</summary>
    public int FrameAt(int index) => frames[index];

    /// <summary>The frame time of entry <paramref name="index"/>.</summary>
    public float TimeAt(int index) => times[index];

    protected override void Update()
    {
        frames.Add(Engine.FrameCount);
        times.Add(Engine.DeltaTime);
    }
}
