using BenchmarkDotNet.Running;
using Spree.Bench;

// "long-level DIR [TIMES]" writes the long level for --levels; anything else goes to BenchmarkDotNet
// (for example: --filter '*RacingStep*'); "step-profile DIR [ROUNDS] [FRAMES]" times a racing
// frame's step on the first level and the long level in turn; "alloc-profile [RACES] [SEED]" prints the
// racing frames that make garbage; "step-sweep DIR [ROUNDS] [FRAMES] [SCENE]" times the step on the
// first level, on a longest track with 0 to 60 obstacles, at every item bound and on level 30;
// "campaign-memory SPREE DIR [SEED] [LEVELS]" plays the campaign in a window on a private Xvfb and
// prints the resident size after each level.
if (args.Length >= 2 && args[0] == "long-level")
{
    int times = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 6;
    Console.WriteLine(LongLevel.Write(args[1], times));
    return 0;
}
if (args.Length >= 2 && args[0] == "step-profile")
{
    int rounds = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 7;
    int frames = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1200;
    return StepProfile.Run(args[1], rounds, frames, args.Length > 4 ? args[4] : null);
}
if (args.Length >= 2 && args[0] == "step-sweep")
{
    int rounds = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 7;
    int frames = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1200;
    return StepSweep.Run(args[1], rounds, frames, args.Length > 4 ? args[4] : null);
}
if (args.Length >= 1 && args[0] == "alloc-profile")
{
    int races = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7;
    int seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3;
    return AllocProfile.Run(races, seed);
}
if (args.Length >= 3 && args[0] == "campaign-memory")
{
    int seed = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 3;
    return CampaignMemory.Run(args[1], args[2], seed, args.Length > 4 ? args[4] : null);
}
BenchmarkSwitcher.FromAssembly(typeof(RacingStep).Assembly).Run(args);
return 0;
