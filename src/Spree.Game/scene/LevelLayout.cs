using System.Numerics;

namespace Spree.Game;

/// <summary>Where a level's race ends and its finale stands: both along +z.</summary>
public sealed record LevelLayout(Vector3 WinLine, Vector3 TrackEnd, float HalfWidth, FinaleKind Finale);
