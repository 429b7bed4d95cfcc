namespace Spree.Platform;

/// <summary>
/// A camera placed by game code (a plain follow camera): when no virtual camera is live the
/// brain uses the pose of the most recently enabled one.
/// </summary>
public sealed class PlainCamera : Component
{
    public float FieldOfView = 50f;

    protected override void OnEnable() => Engine.Cameras.Add(this);

    protected override void OnDisable() => Engine.Cameras.Remove(this);
}
