namespace Spree.Game;

/// <summary>What the host tells the game about this run.</summary>
public sealed class GameOptions
{
    /// <summary>Play the level files in this folder instead of the built-in ones.</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>Let the built-in player press the buttons and steer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How well the built-in player plays, 0 (carelessly) to 1.</summary>
    public float AutoplaySkill { get; init; } = 0.85f;

    /// <summary>Seed of the built-in player's own choices.</summary>
    public int AutoplaySeed { get; init; } = 1;
}
