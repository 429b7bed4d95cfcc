namespace Spree.Game;

/// <summary>The keys the game saves its progress and settings under. A saved file keeps them, so they never change.</summary>
public static class PrefKeys
{
    /// <summary>The level file in play (0-based, wraps round the catalogue).</summary>
    public const string LevelNumber = "LevelNumber";

    /// <summary>Every level played through, for the level caption.</summary>
    public const string TotalLevelNumber = "TotalLevelNumber";

    public const string PlayerName = "PlayerName";

    /// <summary>The coin wallet.</summary>
    public const string Coin = "Coin";

    /// <summary>Spent money summed over races, for the completion meter.</summary>
    public const string SpentMoney = "SPENT_MONEY";

    /// <summary>1 when sound is on (also when unset), 0 when off.</summary>
    public const string Sound = "sound";

    /// <summary>1 once the player has finished a race (won or lost); until then the race shows how to steer.</summary>
    public const string FirstRaceFinished = "FirstRaceFinished";

    /// <summary>How far the player's steering moves the runner, in percent of the usual (50 to 200; 100 when unset).</summary>
    public const string SteeringSensitivity = "SteeringSensitivity";

    /// <summary>The master volume in percent (0 to 100, in steps of 10; 100 when unset). The sound switch silences everything whatever it is.</summary>
    public const string MasterVolume = "MasterVolume";

    /// <summary>The music's volume in percent (0 to 100; 100 when unset), under the master.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>The sound effects' volume in percent (0 to 100; 100 when unset), under the master.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>1 when haptics are on (also when unset), 0 when off.</summary>
    public const string Haptic = "haptic";

    /// <summary>The outfits bought, their ids in order and separated by commas; the starting outfit is owned without it.</summary>
    public const string OutfitsOwned = "OutfitsOwned";

    /// <summary>The id of the outfit the player's runner wears; the starting outfit when unset.</summary>
    public const string OutfitWorn = "OutfitWorn";

    /// <summary>1 when the race shows the level's best run as a ghost runner (also when unset), 0 when off.</summary>
    public const string GhostRunner = "GhostRunner";

    /// <summary>Before a level's name (its file's, without ".json"): the best margin at the win line, the player's spending less the rival's.</summary>
    public const string BestMarginPrefix = "BestMargin.";

    /// <summary>Before a level's name: the furthest gate a won race's finale reached there (0 for a level only lost).</summary>
    public const string BestGatePrefix = "BestGate.";
}
