namespace Spree.Game;

/// <summary>
/// One of the game's sounds: how it is made (an effect's score, or a piece of music) and how it
/// plays in the mix. The host makes every sound of <see cref="SoundRecipes.All"/> from these.
/// </summary>
public sealed class SoundRecipe
{
    public SoundRecipe(string name, double overBed, float playedAt)
    {
        Name = name;
        OverBed = overBed;
        PlayedAt = playedAt;
    }

    public string Name { get; }

    /// <summary>
    /// Where it sits in the mix, in LU: an effect's loudest 400 ms over the racing music's loudness,
    /// a piece's own loudness over it.
    /// </summary>
    public double OverBed { get; }

    /// <summary>The volume the game plays it at, which the level above allows for.</summary>
    public float PlayedAt { get; }

    /// <summary>An effect's length in seconds.</summary>
    public float Seconds { get; init; }

    /// <summary>An effect's score, played on the host's synthesiser; null for music.</summary>
    public Action<ISynth>? Score { get; init; }

    /// <summary>A piece of music, played as a loop; null for an effect.</summary>
    public MusicPiece? Music { get; init; }

    /// <summary>The music makes room for it while it plays.</summary>
    public bool DucksMusic { get; init; }

    /// <summary>How many copies may sound at once; a further play takes over the oldest.</summary>
    public int MaxVoices { get; init; } = 3;

    /// <summary>The pitches a run of quick plays steps up through, one a play (none: every play at its own pitch).</summary>
    public IReadOnlyList<float> RunPitches { get; init; } = [];
}
