using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>A world label or world canvas as this frame projects it: its place on screen, its depth, and its pixels per world unit there.</summary>
public readonly record struct WorldItem(Component Component, Vector2 Screen, float Depth, float PixelsPerUnit);
