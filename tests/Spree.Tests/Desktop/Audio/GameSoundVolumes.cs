using Spree.Desktop.Audio;
using Spree.Game;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>
/// The volume the game asks for each one-shot, played through its own controller, and for the
/// music's source: read from the game itself, so the mix tests hear what a player does.
/// </summary>
internal static class GameSoundVolumes
{
    private static readonly Lazy<Dictionary<string, float>> Read = new(() =>
    {
        var h = new GameHarness();
        var volumes = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (string name in Sounds.All.Where(n => !SoundSynth.IsLoop(n)))
        {
            h.Audio.Played.Clear();
            h.Gm.PlaySounds(name);
            if (h.Audio.Played.Count == 1)
            {
                volumes[name] = h.Audio.Played[0].Volume;
            }
        }
        volumes[Sounds.Music] = h.Gm.BgAudioSource!.Volume;
        return volumes;
    });

    /// <summary>Sound name to the volume the game plays it at (made once, on first use, with the game's statics as a fresh harness sets them).</summary>
    public static Dictionary<string, float> Value => Read.Value;
}
