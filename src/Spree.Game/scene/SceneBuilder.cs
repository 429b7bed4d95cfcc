using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Builds the game's one scene: what a scene editor's file would hold. The game controller,
/// the screens, both runners, the cameras, every level of the catalogue (inactive) and the
/// services. Run at start and at every scene load.
/// </summary>
public static class SceneBuilder
{
    public static void Build(Engine e, GameOptions options)
    {
        Layers.Configure(e.Physics);

        SceneObject controller = e.CreateObject("GamesManager");
        controller.AddComponent(new AudioSource { Loop = false });
        SceneObject music = e.CreateObject(Sounds.Music, controller.Node);
        AudioSource bg = music.AddComponent(new AudioSource { Clip = new AudioClip(Sounds.Music), Loop = true, Volume = 0.35f, PlayOnAwake = true });

        var gm = new GamesManager
        {
            BgAudioSource = bg,
            ButtonSound = new AudioClip(Sounds.Button),
            LevelFailSound = new AudioClip(Sounds.Fail),
            LevelCompleteSound = new AudioClip(Sounds.Complete),
            CoinCollect = new AudioClip(Sounds.CoinCollect),
            ObstacleHit = new AudioClip(Sounds.Obstacle),
            Cheer = new AudioClip(Sounds.Cheer),
        };

        RaceHud hud = ScreensBuilder.Build(e, gm);

        // The bot first, so that the shared runner instance ends up naming the player.
        PlayerManager bot = RunnerBuilder.Build(e, "Bot", true, Vector3.Zero, Palette.BotRed, hud.Bot);
        PlayerManager player = RunnerBuilder.Build(e, SceneNames.Player, false, Vector3.Zero, Palette.PlayerBlue, hud.Player);
        gm._Player = [player, bot];

        Material[] skies = Theme.Skies();
        gm.SkyboxMat = skies;
        gm.FogColor = Theme.FogColors(skies);
        gm.textures = Theme.RoadTextures();
        gm.currentMaterial = new Material("Road", Rgba.White);
        gm.currentMaterial2 = new Material("Edge", Palette.Danger);
        gm.FlagImages = [new Sprite("flag0", Rgba.White, SpriteKind.Flag, 0), new Sprite("flag1", Rgba.White, SpriteKind.Flag, 1), new Sprite("flag2", Rgba.White, SpriteKind.Flag, 2)];

        // The cameras follow the player; the levels' finales are handed the finale camera as they are built.
        CameraRig cameras = CameraBuilder.Build(e, player);
        FinaleKit finale = FinaleSceneBuilder.Kit(e, cameras.Finale);

        IReadOnlyList<LevelData> catalogue = LevelCatalog.Get(e, options.LevelsDirectory);
        var levels = new LevelManager[catalogue.Count];
        var targets = new int[catalogue.Count];
        for (int i = 0; i < catalogue.Count; i++)
        {
            levels[i] = TrackBuilder.Build(e, catalogue[i], i, gm.currentMaterial, gm.currentMaterial2, finale);
            targets[i] = catalogue[i].Target;
        }
        gm.Levels = levels;
        gm.LevelTargetValues = targets;

        SceneEffects effects = EffectsBuilder.Build(e);
        gm.WinAreaConfetti = effects.WinAreaConfetti;
        gm.ObstacleHitParticle = effects.ObstacleHitParticle;
        gm.DollarPS = effects.DollarPS;
        gm.PropObjects = effects.PropObjects;

        SceneObject names = e.CreateObject("NameList");
        names.AddComponent(new CSVReader());
        SceneObject services = e.CreateObject("Services");
        services.AddComponent(new GameAnalyticsManager { isOn = true });
        services.AddComponent(new FacebookManager());

        // Added last so that every reference above is in place when it wakes.
        controller.AddComponent(gm);
    }
}

/// <summary>The scene's effect objects, for the game controller.</summary>
public sealed record SceneEffects(SceneObject WinAreaConfetti, SceneObject ObstacleHitParticle, SceneObject DollarPS, SceneObject[] PropObjects);

/// <summary>The scene's effect objects: confetti, hit particles, dollar burst, gift templates.</summary>
public static class EffectsBuilder
{
    public static SceneEffects Build(Engine e)
    {
        SceneObject confetti = e.CreateObject("WinAreaConfetti");
        confetti.AddComponent(new ParticleBurst { Count = 60, Speed = 7f, Lifetime = 2.5f, Loop = true, Color = Rgba.FromBytes(255, 90, 160), Color2 = Rgba.FromBytes(80, 200, 255), Gravity = 3f });
        confetti.SetActive(false);

        SceneObject hit = e.CreateTemplate("ObstacleHitParticle");
        hit.AddComponent(new ParticleBurst { Count = 20, Speed = 5f, Lifetime = 0.8f, Color = Rgba.White, Color2 = Rgba.FromBytes(255, 220, 120) });

        SceneObject dollars = e.CreateObject("DollarPS");
        dollars.AddComponent(new ParticleBurst { Count = 16, Speed = 4f, Lifetime = 1f, Color = Palette.Money, Color2 = Rgba.FromBytes(120, 230, 120), Size = 0.22f });
        dollars.SetActive(false);

        var props = new SceneObject[CarrierBuilder.BoxColors.Length];
        for (int i = 0; i < props.Length; i++)
        {
            props[i] = GiftBoxBuilder.Build(e, e.CreateTemplate("Gift template " + i).Node, "Gift", CarrierBuilder.BoxColors[i], Vector3.Zero, 0.6f);
        }
        return new SceneEffects(confetti, hit, dollars, props);
    }
}

/// <summary>The cameras: the race and finale virtual cameras, and the plain follow camera.</summary>
public sealed record CameraRig(VirtualCamera Race, VirtualCamera Finale, SceneObject Follow);

/// <summary>The race camera behind the player, and the finale camera.</summary>
public static class CameraBuilder
{
    public static CameraRig Build(Engine e, PlayerManager player)
    {
        SceneNode playerRoot = player.Node;
        SceneObject look = e.CreateObject("CameraLook", playerRoot);
        look.Node.LocalPosition = new Vector3(0, 1.2f, 7f);

        SceneObject rig = e.CreateObject("Cameras");
        SceneObject cam1 = e.CreateObject("RaceCamera", rig.Node);
        var offset = new CameraOffsetExtension();
        VirtualCamera v1 = cam1.AddComponent(new VirtualCamera
        {
            Follow = playerRoot,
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
        v2.Priority = 0;

        // The plain follow camera, for levels that ask for it instead of the director.
        SceneObject follow = e.CreateObject("FollowCamera");
        follow.Node.Position = new Vector3(0f, 5f, -10f);
        follow.Node.LookAt(new Vector3(0f, 1f, 0f));
        follow.AddComponent(new PlainCamera { FieldOfView = 55f });
        SceneNode body = player.PlayerBody.Node;
        follow.AddComponent(new CameraFollow { target = body, targetChield = body, speed = 25f, offset = 10f, targetOffset = 10f });
        follow.SetActive(false);

        rig.AddComponent(new CameraManager { virtualCamera1 = v1, CameraOffset = offset, virtualCamera2 = v2 });
        rig.AddComponent(new CameraChoice { VirtualCameras = [cam1, cam2], FollowCamera = follow });
        e.Cameras.DefaultBlendTime = 1.0f;
        return new CameraRig(v1, v2, follow);
    }
}
