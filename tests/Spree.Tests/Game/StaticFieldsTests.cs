/*
 * Guards the game's mutable static fields, which outlive a single test, by finding them through
 * reflection. One test changes each field and checks that GameStatics.ResetAll restores its
 * program-start value; another keeps the ProcessWide exceptions in step with the fields that
 * exist. The last requires test classes that reach such a static to join the game state
 * collection, whose tests don't run in parallel with each other.
 */
using System.Reflection;
using Spree.Game;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public sealed class StaticFieldsTests
{
    /// <summary>Statics of the game that are process-wide on purpose and need no reset, with the reason (none today).</summary>
    private static readonly Dictionary<string, string> ProcessWide = new();

    [Fact]
    public void AResetPutsEveryMutableStaticOfTheGameBackToItsProgramStartValue()
    {
        List<FieldInfo> fields = MutableStatics.In(typeof(GameStatics).Assembly)
            .Where(f => !ProcessWide.ContainsKey(MutableStatics.NameOf(f)))
            .ToList();
        // A known field must be among those found, as an empty list would let the rest pass
        // unnoticed.
        Assert.Contains("Spree.Game.GamesManager.LevelNumber", fields.Select(MutableStatics.NameOf));
        Dictionary<string, string> atStart = MutableStatics.AtProgramStart(fields);

        var unchanged = new List<string>();
        var notReset = new List<string>();
        try
        {
            foreach (FieldInfo f in fields)
            {
                string before = MutableStatics.Describe(f.GetValue(null));
                MutableStatics.Change(f);
                // Values are compared by their description. A field that still reads the same
                // after Change would look reset whatever ResetAll did, so it is reported by
                // itself.
                if (MutableStatics.Describe(f.GetValue(null)) == before)
                {
                    unchanged.Add(MutableStatics.NameOf(f));
                }
            }

            GameStatics.ResetAll();

            foreach (FieldInfo f in fields)
            {
                string name = MutableStatics.NameOf(f);
                string now = MutableStatics.Describe(f.GetValue(null));
                // Compared with the program start and not with the value before the change, which
                // an earlier test may have left different.
                if (now != atStart[name])
                {
                    notReset.Add($"{name} is {now} after GameStatics.ResetAll(), but {atStart[name]} at program start");
                }
            }
        }
        finally
        {
            // Runs even when a change or a read throws, so later tests don't inherit altered
            // statics.
            GameStatics.ResetAll();
        }

        Assert.True(unchanged.Count == 0, "the test could not change: " + string.Join(", ", unchanged));
        Assert.True(notReset.Count == 0, "GameStatics.ResetAll() misses statics:\n" + string.Join("\n", notReset));
    }

    [Fact]
    public void EveryProcessWideStaticStillExists()
    {
        IEnumerable<string> statics = MutableStatics.In(typeof(GameStatics).Assembly).Select(MutableStatics.NameOf);

        Assert.Empty(ProcessWide.Keys.Except(statics));
    }

    [Fact]
    public void EveryGameTestClassOutsideTheGameStateCollectionReachesNoneOfTheGamesStatics()
    {
        List<FieldInfo> statics = MutableStatics.In(typeof(GameStatics).Assembly);
        // The walk finds the statics a harness-built game touches, or it would find nothing anywhere.
        Assert.Contains(StaticReach.Reached(typeof(GameHarness), statics).Keys, f => f.Name == nameof(GamesManager.isGameStart));

        // Takes classes in the game test namespaces with a public fact or theory (a theory's
        // attribute derives from FactAttribute), drops those in the collection, and keeps any from
        // which StaticReach gets to a mutable static. The message names up to three of them.
        IEnumerable<string> racing = typeof(StaticFieldsTests).Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Spree.Tests.Game", StringComparison.Ordinal) == true)
            .Where(t => t.GetMethods().Any(m => m.IsDefined(typeof(FactAttribute), inherit: true)))
            .Where(t => !t.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute) && Equals(a.ConstructorArguments[0].Value, GameStateCollection.Name)))
            .Select(t => (t, Reached: StaticReach.Reached(t, statics)))
            .Where(x => x.Reached.Count > 0)
            .Select(x => $"{x.t.FullName} runs beside the others, yet reaches {string.Join(", ", x.Reached.Keys.Take(3).Select(MutableStatics.NameOf))} ({x.Reached.Values.First()})");

        Assert.Empty(racing);
    }
}
