using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Where a level's items are being put, for the builders of each kind of item.</summary>
public sealed class ItemContext
{
    public required Engine Engine { get; init; }
    public required LevelData Level { get; init; }
    public required TrackPath Path { get; init; }
    public required SceneObject Parent { get; init; }
    public required ItemData Item { get; init; }
    public required int Index { get; init; }

    public Vector3 Position => Path.At(Item.At, Item.Lane);

    public Quaternion Rotation => MathX.Euler(0f, Path.Sample(Item.At).Yaw, 0f);
}
