using BenchmarkDotNet.Running;
using Spree.Bench;

// "long-level DIR [TIMES]" writes the long level for --levels; anything else goes to BenchmarkDotNet
// (for example: --filter '*RacingStep*').
if (args.Length >= 2 && args[0] == "long-level")
{
    int times = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 6;
    Console.WriteLine(LongLevel.Write(args[1], times));
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(RacingStep).Assembly).Run(args);
return 0;
