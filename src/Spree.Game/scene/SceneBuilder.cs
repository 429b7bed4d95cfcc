using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Builds the game's one scene: what a scene editor's file would hold. The game controller,
/// the screens, both runners, the cameras, every level of the catalogue (inactive; only the one in play with its track)
/// and the services. Run at start and at every scene load.
/// </summary>
public static class SceneBuilder
{
    public static void Build(Engine e, GameRun run)
    {
        GameOptions options = run.Options;
        LevelCatalog catalog = run.Levels;
        Layers.Configure(e.Physics);
        // At the first scene, the level's built-in file is read meanwhile, on a thread of its own.
        catalog.ReadAhead(e, options.LevelsDirectory);

        SceneObject controller = e.CreateObject("GamesManager");
        controller.AddComponent(new AudioSource { Loop = false });
        SceneObject music = e.CreateObject(Sounds.Music, controller.Node);
        AudioSource bg = music.AddComponent(new AudioSource { Clip = MusicDirector.FirstClip(GamesManager.isGameContinue), Loop = true, Volume = 0.35f, PlayOnAwake = true });

        var gm = new GamesManager
        {
            BgAudioSource = bg,
            ButtonSound = new AudioClip(Sounds.Button),
            LevelFailSound = new AudioClip(Sounds.Fail),
            LevelCompleteSound = new AudioClip(Sounds.Complete),
            CoinCollect = new AudioClip(Sounds.CoinCollect),
            ObstacleHit = new AudioClip(Sounds.Obstacle),
            Cheer = new AudioClip(Sounds.Cheer),
            PauseOnFocusLoss = !options.Autoplay,
            Run = run,
        };

        music.AddComponent(new MusicDirector { Manager = gm, Source = bg });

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
        gm.FlagImages = [new Sprite("flag0", Rgba.White, Pictures.Flag, 0), new Sprite("flag1", Rgba.White, Pictures.Flag, 1), new Sprite("flag2", Rgba.White, Pictures.Flag, 2)];

        // The cameras follow the player; the levels' finales are handed the finale camera as they are built.
        CameraRig cameras = CameraBuilder.Build(e, player);
        FinaleKit finale = FinaleSceneBuilder.Kit(e, cameras.Finale);

        // Every level has its object, but only the one the controller will activate gets its track now,
        // and only its file need be read: a refused one leaves the catalogue, and the count with it.
        IReadOnlyList<LevelSource> catalogue = catalog.Sources(e, options.LevelsDirectory);
        catalog.KeepPlayingFile(e, catalogue);
        int inPlay = GamesManager.StoredLevel(e.Prefs, catalogue.Count);
        while (catalogue.Count > 0 && catalog.Read(e, catalogue[inPlay]) is null)
        {
            inPlay = GamesManager.StoredLevel(e.Prefs, catalogue.Count);
        }
        var levels = new LevelManager[catalogue.Count];
        for (int i = 0; i < catalogue.Count; i++)
        {
            levels[i] = TrackBuilder.Shell(e, catalog, catalogue[i], i, gm.currentMaterial, gm.currentMaterial2, finale);
            if (i == inPlay)
            {
                levels[i].BuildContent();
            }
        }
        gm.Levels = levels;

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

        // After everything else, so the race it shadows runs as it would without it.
        (gm.Ghost, gm.GhostPath) = GhostBuilder.Build(e, player);

        // Added last so that every reference above is in place when it wakes.
        controller.AddComponent(gm);
    }
}
