using System.Numerics;

namespace Spree.Game;

/// <summary>Where a level's race ends and its finale stands, both along +z, and the most boxes its finale must take.</summary>
public sealed record LevelLayout(Vector3 WinLine, Vector3 TrackEnd, float HalfWidth, FinaleKind Finale, int MostBoxes = PlayerManager.MostBought);
