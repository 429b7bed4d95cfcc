/*
 * Plays seeded races without a window and splits the bytes each racing frame allocates among the
 * frame hook, the engine step and the scene walk. Four readings of the current thread's allocation
 * counter bracket those three calls, so garbage made on other threads is not seen. Frames that
 * allocate are printed as they happen, and the totals follow once enough races are recorded.
 */
using System.Globalization;
using Spree.Desktop.Rendering;

namespace Spree.Bench;

/// <summary>
/// "alloc-profile [RACES] [SEED]": plays races headless as the host does (the frame hook, the step
/// and the scene walk) and prints every racing frame that made garbage, piece by piece.
/// </summary>
internal static class AllocProfile
{
    public static int Run(int races, int seed)
    {
        var race = new Race(seed);
        var walker = new SceneWalker { Scenery = new StaticScenery() };
        long[] total = new long[3];
        int racingFrames = 0;
        int frame = 0;
        while (race.Run.Races.Count < races)
        {
            // Read before the hook and tested again after the walk, so a frame in which a race
            // starts or ends is left out.
            bool racingBefore = race.Run.IsRacing;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            race.Run.BeforeFrame();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            race.Engine.Step(Race.Dt);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            walker.Build(race.Engine, RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);
            walker.Scenery.ReleaseRemoved();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            frame++;
            if (racingBefore && race.Run.IsRacing)
            {
                racingFrames++;
                // Readings of 1000, 1000, 1240 and 1240 give 0, 240 and 0. This array and the
                // printing allocate after a3 and before the next a0, so they stay out of the
                // figures.
                long[] parts = [a1 - a0, a2 - a1, a3 - a2];
                for (int i = 0; i < 3; i++)
                {
                    total[i] += parts[i];
                }
                if (parts[0] + parts[1] + parts[2] > 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"race {race.Run.Races.Count + 1} frame {frame}: before {parts[0]} B, step {parts[1]} B, walk {parts[2]} B"));
                }
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{racingFrames} racing frames: before {total[0]} B, step {total[1]} B, walk {total[2]} B, {(total[0] + total[1] + total[2]) / (double)racingFrames:F1} B per frame"));
        return 0;
    }
}
