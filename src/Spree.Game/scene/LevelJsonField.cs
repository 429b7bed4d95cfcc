namespace Spree.Game;

/// <summary>One field of an object in a level file: its name, where the name starts, and its value.</summary>
public readonly record struct LevelJsonField(string Name, int Offset, LevelJson Value);
