using Spree.Platform;

namespace Spree.Desktop.Audio;

/// <summary>
/// The game's sound without a sound card (<c>--audio-out</c>): the same <see cref="MixedAudio"/>
/// as the window plays, rendered after every frame for as long as the frame lasted, into a stereo
/// WAV file, and measured as it is written.
/// </summary>
public sealed class OfflineAudio : IDisposable
{
    private readonly WavFile file;
    private readonly float[] block;
    private double owed;
    private readonly Dictionary<string, List<(double From, double To)>> byPiece = new(StringComparer.Ordinal);
    private string piece = "";
    private double pieceFrom;

    public OfflineAudio(string path, ILog log)
    {
        Mix = new MixedAudio(log, waitForMusic: true);
        file = new WavFile(path, SoundSynth.SampleRate, 2);
        Meter = new LoudnessMeter(SoundSynth.SampleRate, 2);
        block = new float[SoundSynth.SampleRate / 5 * 2];
    }

    public MixedAudio Mix { get; }

    public LoudnessMeter Meter { get; }

    public double Seconds => file.Frames / (double)SoundSynth.SampleRate;

    /// <summary>Renders the sound of a frame of <paramref name="dt"/> seconds (fractions carry over).</summary>
    public void Frame(float dt)
    {
        string now = Moment(Mix.Mixer);
        if (now != piece)
        {
            Close();
            piece = now;
            pieceFrom = Seconds;
        }
        owed += dt * (double)SoundSynth.SampleRate;
        int frames = (int)owed;
        owed -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, block.Length / 2);
            Span<float> s = block.AsSpan(0, n * 2);
            Mix.Mixer.Render(s);
            file.Write(s);
            Meter.Add(s);
            frames -= n;
        }
    }

    /// <summary>What the music says the player is at: the menus, a race, a finale (its piece held ducked) or the results.</summary>
    public static string Moment(Mixer mixer) => mixer.MusicClip < 0 ? "" : mixer.Clips[mixer.MusicClip].Name switch
    {
        Spree.Game.Sounds.MusicRace => "race",
        Spree.Game.Sounds.MusicFinale => mixer.DuckHeld ? "finale" : "results",
        _ => "menus",
    };

    /// <summary>The loudness of each kind of moment (<see cref="Moment"/>) over the whole run, LUFS.</summary>
    public IEnumerable<(string Moment, double Seconds, double Lufs)> ByMoment()
    {
        Close();
        pieceFrom = Seconds;
        foreach ((string name, List<(double From, double To)> stretches) in byPiece)
        {
            yield return (name, stretches.Sum(s => s.To - s.From), Meter.IntegratedOver(stretches));
        }
    }

    public void Dispose() => file.Dispose();

    private void Close()
    {
        if (piece.Length == 0)
        {
            return;
        }
        if (!byPiece.TryGetValue(piece, out List<(double From, double To)>? list))
        {
            list = new List<(double From, double To)>();
            byPiece[piece] = list;
        }
        list.Add((pieceFrom, Seconds));
    }
}
