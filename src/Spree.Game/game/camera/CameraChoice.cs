using Spree.Platform;

namespace Spree.Game;

/// <summary>Puts the camera the level in play asks for in charge: the director's virtual cameras, or the plain follow camera.</summary>
public sealed class CameraChoice : Component
{
    public SceneObject[] VirtualCameras = [];
    public SceneObject FollowCamera = null!;

    // The level in play is known only once the game controller has woken, so this waits for the first frame.
    protected override void Start()
    {
        bool follow = GamesManager.LevelManagerInstance?.Camera == CameraKind.Follow;
        foreach (SceneObject camera in VirtualCameras)
        {
            camera.SetActive(!follow);
        }
        FollowCamera.SetActive(follow);
    }
}
