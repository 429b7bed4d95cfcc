/*
 * Builds the race camera, the finale camera and the plain follow camera, and returns them in a
 * CameraRig. The two virtual cameras sit under one "Cameras" object, which also carries the
 * components that steer them, choose between them and the follow camera, and tie the fog to the
 * runner. The player must already have its PlayerBody, because the finale camera, the follow
 * camera and the fog take its node here.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The race camera behind the player, and the finale camera.</summary>
public static class CameraBuilder
{
    public static CameraRig Build(Engine e, PlayerManager player)
    {
        SceneNode playerRoot = player.Node;
        SceneObject rig = e.CreateObject("Cameras");
        // The race camera follows a guide on the player's place and looks at a point on the road
        // ahead; the rig's guide component moves both round the turns.
        SceneObject guide = e.CreateObject("CameraGuide", rig.Node);
        guide.Node.Position = playerRoot.Position;
        guide.Node.Rotation = playerRoot.Rotation;
        SceneObject look = e.CreateObject("CameraLook", rig.Node);
        var lookOffset = new Vector3(0, 1.2f, 7f);
        // An unturned, unscaled player at the origin gives (0, 1.2, 7). RaceCameraGuide gets the
        // same offset below, so the starting point and its later moves agree.
        look.Node.Position = playerRoot.TransformPoint(lookOffset);

        SceneObject cam1 = e.CreateObject("RaceCamera", rig.Node);
        // One instance is held by both the race camera and CameraManager; two separate ones would
        // cut the manager off from this camera's offset.
        var offset = new CameraOffsetExtension();
        VirtualCamera v1 = cam1.AddComponent(new VirtualCamera
        {
            Follow = guide.Node,
            LookAt = look.Node,
            FieldOfView = 55f,
            ThirdPerson = new ThirdPersonFollow(),
            CameraOffset = offset,
            Aim = new AimStage { DeadZoneWidth = 0.1f, DeadZoneHeight = 0.1f, Damping = 0.3f },
        });
        v1.Priority = 1;

        SceneObject cam2 = e.CreateObject("FinaleCamera", rig.Node);
        VirtualCamera v2 = cam2.AddComponent(new VirtualCamera
        {
            Follow = player.PlayerBody.Node,
            LookAt = player.PlayerBody.Node,
            FieldOfView = 55f,
            Transposer = new FollowStage { FollowOffset = new Vector3(0, 20, -16), Damping = new Vector3(1f, 1f, 1f) },
            CameraOffset = new CameraOffsetExtension(),
            Aim = new AimStage { DeadZoneWidth = 0f, DeadZoneHeight = 0f, Damping = 0.2f },
        });
        // Starts below the race camera's 1, so the two never begin level.
        v2.Priority = 0;

        // The plain follow camera, for levels that ask for it instead of the director.
        SceneObject follow = e.CreateObject("FollowCamera");
        follow.Node.Position = new Vector3(0f, 5f, -10f);
        // Needs the position set first, since the turn depends on where the node stands: here 4
        // down over 10 forward.
        follow.Node.LookAt(new Vector3(0f, 1f, 0f));
        follow.AddComponent(new PlainCamera { FieldOfView = 55f });
        SceneNode body = player.PlayerBody.Node;
        follow.AddComponent(new CameraFollow { target = body, targetChield = body, speed = 25f, offset = 10f, targetOffset = 10f });
        follow.SetActive(false);

        rig.AddComponent(new CameraManager { virtualCamera1 = v1, CameraOffset = offset, virtualCamera2 = v2 });
        rig.AddComponent(new RaceCameraGuide { Runner = player, Guide = guide.Node, Look = look.Node, Camera = v1, LookOffset = lookOffset });
        rig.AddComponent(new CameraChoice { VirtualCameras = [cam1, cam2], FollowCamera = follow });
        rig.AddComponent(new FogFromSubject { Subject = player.PlayerBody.Node });
        e.Cameras.DefaultBlendTime = 1.0f;
        return new CameraRig(v1, v2, follow);
    }
}
