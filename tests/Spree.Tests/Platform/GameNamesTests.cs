using System.Reflection;
using System.Text.RegularExpressions;
using Spree.Desktop.Input;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game;

namespace Spree.Tests.Platform;

/// <summary>
/// The engine core knows nothing of the game: the game's pictures, poses, hats, sounds and
/// buttons, and the host's buttons, are the game's (and the host's) registrations, read here from
/// them, and none of their names is a name the core declares or a string it holds.
/// </summary>
public sealed class GameNamesTests
{
    /// <summary>Names the core declares for a meaning of its own that a game name happens to share.</summary>
    private static readonly Dictionary<string, string> OwnMeaning = new()
    {
        ["Spree.Platform.ProgressionStatus.Complete"] = "the analytics service's progression status",
        ["Spree.Platform.ProgressionStatus.Fail"] = "the analytics service's progression status",
    };

    private static readonly BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    private static IEnumerable<(string Kind, string Name)> GameNames() =>
        Pictures.All.Select(p => ("picture", p.Name))
            .Concat(Poses.All.Select(p => ("pose", p.Name)))
            .Concat(Hats.All.Select(h => ("hat", h.Name)))
            .Concat(Sounds.All.Select(s => ("sound", s)))
            .Concat(GameButtons.All.Select(b => ("game button", b)))
            .Concat(HostButtons.All.Select(b => ("host button", b)));

    [Fact]
    public void TheCoreDeclaresNoneOfTheGamesNamesAsAMemberOrAString()
    {
        var names = GameNames().ToLookup(n => n.Name, n => n.Kind, StringComparer.OrdinalIgnoreCase);
        var found = new List<string>();
        foreach (Type t in typeof(Engine).Assembly.GetTypes().Where(t => !t.Name.StartsWith('<')))
        {
            if (names.Contains(t.Name))
            {
                // A type the core draws or plays by name (a Coin, a Cheer) would be the game's word; Button is the UI's control.
                if (t != typeof(Button))
                {
                    found.Add($"type {t.FullName} ({string.Join(", ", names[t.Name])})");
                }
            }
            foreach (FieldInfo f in t.GetFields(Declared).Where(f => !f.Name.StartsWith('<')))
            {
                string member = $"{t.FullName}.{f.Name}";
                if (names.Contains(f.Name) && !OwnMeaning.ContainsKey(member))
                {
                    found.Add($"{member} ({string.Join(", ", names[f.Name])})");
                }
                if (f.IsLiteral && f.GetRawConstantValue() is string s && names.Contains(s))
                {
                    found.Add($"{member} = \"{s}\" ({string.Join(", ", names[s])})");
                }
            }
            foreach (PropertyInfo p in t.GetProperties(Declared).Where(p => names.Contains(p.Name)))
            {
                found.Add($"{t.FullName}.{p.Name} ({string.Join(", ", names[p.Name])})");
            }
        }
        foreach (string file in Directory.EnumerateFiles(LevelSchemaTests.RepoFile(Path.Combine("src", "Spree.Platform")), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"((?:[^\"\\\\\\n]|\\\\.)*)\""))
            {
                if (names.Contains(m.Groups[1].Value))
                {
                    found.Add($"the string {m.Value} in {Path.GetFileName(file)} ({string.Join(", ", names[m.Groups[1].Value])})");
                }
            }
        }

        Assert.True(found.Count == 0, "the engine core names the game's things:\n" + string.Join("\n", found));
        // Each name set aside is still there, and is still one of the game's.
        Assert.All(OwnMeaning.Keys, k => Assert.Contains(k[(k.LastIndexOf('.') + 1)..], names.Select(g => g.Key)));
    }

    [Fact]
    public void TheHostHasAPainterForEveryPictureOfTheGameAndTheirNumbersDiffer()
    {
        Assert.All(Pictures.All, p => Assert.True(UiPainter.Paints(p.Id), $"no painter for the picture \"{p.Name}\""));
        Assert.Equal(Pictures.All.Count, Pictures.All.Select(p => p.Id).Distinct().Count());
        Assert.DoesNotContain(Pictures.All, p => p.Id == SpriteId.None);
        Assert.False(UiPainter.Paints(SpriteId.None));
    }
}
