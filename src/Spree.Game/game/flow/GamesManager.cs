using System.Collections;
using System.Globalization;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The game controller: the shared game state that outlives a scene load, the scene's screens,
/// runners, levels, sounds and theme, and the flow from the main screen to the start of a race.
/// Its other duties live in the partial files beside this one (levels, outcomes, settings, names).
/// </summary>
public sealed partial class GamesManager : Component
{
    // Shared state; kept across scene loads.
    public static GamesManager? Instance;
    public static int LevelNumber;
    public static int TotalLevelNumber;

    /// <summary>The level the next scene load plays once instead of <see cref="LevelNumber"/>, chosen on the level map; -1 for none.</summary>
    public static int ChosenLevel = -1;

    /// <summary>The level in play: <see cref="LevelNumber"/>, or the one chosen on the level map for this scene.</summary>
    public static int PlayingLevel;
    public static int CoinValue;
    public static bool isGameOver;
    public static bool isGameStart;
    public static bool isGameContinue;
    public static bool isHaptic;
    public static bool isSound;
    public static LevelManager? LevelManagerInstance;
    public static int ThemeNumber = -1;
    public static string? BotName;
    public static string? PlayerName;
    public static int BotCountry;
    public static int PlayerCountry;

    /// <summary>Used when the name list holds no name short enough for the bot.</summary>
    public const string FallbackBotName = "Robo";

    private static bool fallbackNameLogged;
    private readonly object startWait = Wait.Seconds(1.0f);
    private string? botPrefix;
    private string? botPrefixName;

    // Scene references, set by the scene builder.
    public SceneObject[] PropObjects = [];
    public PlayerManager[] _Player = [];
    public LevelManager[] Levels = [];
    public AudioSource? BgAudioSource;
    public AudioClip? ButtonSound;
    public AudioClip? LevelFailSound;
    public AudioClip? LevelCompleteSound;
    public AudioClip? CoinCollect;
    public AudioClip? ObstacleHit;
    public AudioClip? Cheer;
    public SceneObject MainScreen = null!;
    public SceneObject GameViewPanel = null!;
    public SceneObject SettingPanel = null!;
    public SceneObject PausePanel = null!;

    /// <summary>The pause panel's line naming the level's file when it comes from a level folder.</summary>
    public Label? PauseLevelFile;
    public SceneObject MoneyFxPanel = null!;
    public SceneObject GameOver = null!;
    public SceneObject GameComplete = null!;
    public Toggle HapticToggle = null!;
    public Toggle SoundToggle = null!;
    public Slider? SteeringSlider;
    public Label? SteeringValueText;
    public Slider? MasterVolumeSlider;
    public Label? MasterVolumeText;
    public Slider? MusicVolumeSlider;
    public Label? MusicVolumeText;
    public Slider? EffectsVolumeSlider;
    public Label? EffectsVolumeText;
    public Label[] LevelNumText = [];
    public Label[] CoinText = [];
    public Label CoinGetinWin = null!;
    public Label LevelTargetVal = null!;
    public Label MoneySpentText = null!;
    public Material[] SkyboxMat = [];
    public Rgba[] FogColor = [];
    public Material currentMaterial = null!;
    public Material currentMaterial2 = null!;
    public Texture[] textures = [];
    public Sprite[] FlagImages = [];
    public SceneObject PlayerNamePanel = null!;
    public SceneObject QuitConfirmPanel = null!;
    public BriefNote? ReplaySavedNote;
    public TextInput PlayerNameField = null!;
    public Label PlayerNameNote = null!;
    public SceneObject WinAreaConfetti = null!;
    public SceneObject ObstacleHitParticle = null!;

    /// <summary>The knock-down bursts, copies of <see cref="ObstacleHitParticle"/> made at level load and fired in turn.</summary>
    public BurstRing? ObstacleHits;
    public SceneObject DollarPS = null!;
    public SceneObject HitText = null!;
    public GamePlayScreen playScreen = null!;
    public OutfitShop? OutfitShop;
    public LevelMap? LevelMap;

    /// <summary>The level's best run raced beside the player, and the recorder of this race's path.</summary>
    public GhostRunner? Ghost;
    public GhostRecorder? GhostPath;
    public Toggle? GhostToggle;

    /// <summary>The screens and panels on screen, the one shown last on top; the back key, the focus and the autoplay read it.</summary>
    public readonly PanelStack Panels = new();

    /// <summary>
    /// Set when the player reaches the win line and the race is decided: from then on neither
    /// runner's valuation changes (no purchase, no theft), so the result stands as it was decided.
    /// </summary>
    public bool RaceDecided;

    /// <summary>False when the autoplay plays: nobody would be there to resume.</summary>
    public bool PauseOnFocusLoss = true;

    /// <summary>The run this scene belongs to: the host's requests (quit, save a replay) go there.</summary>
    public GameRun Run = null!;

    /// <summary>Puts every shared field back to its value at program start (tests, and a fresh run).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        LevelNumber = 0;
        TotalLevelNumber = 0;
        ChosenLevel = -1;
        PlayingLevel = 0;
        CoinValue = 0;
        isGameOver = false;
        isGameStart = false;
        isGameContinue = false;
        isHaptic = false;
        isSound = false;
        LevelManagerInstance = null;
        ThemeNumber = -1;
        BotName = null;
        PlayerName = null;
        BotCountry = 0;
        PlayerCountry = 0;
        fallbackNameLogged = false;
    }

    protected override void Awake()
    {
        Instance = this;
        IPreferences prefs = Engine.Prefs;
        LevelNumber = StoredLevel(prefs, Levels.Length);
        // The count of levels played is shown one up: keep it where that cannot wrap round.
        TotalLevelNumber = Math.Clamp(prefs.GetInt(PrefKeys.TotalLevelNumber), 0, int.MaxValue - 1);
        int stored = prefs.GetInt(PrefKeys.LevelNumber);
        if (LevelNumber != stored)
        {
            Engine.Log.Log($"LevelNumber {stored} is outside the {Levels.Length} levels; playing level 0");
        }
        if (prefs.HasKey(PrefKeys.Coin))
        {
            CoinValue = prefs.GetInt(PrefKeys.Coin);
            if (CoinValue < 0)
            {
                Engine.Log.Warn($"preferences: the wallet holds {CoinValue}; starting from 0");
                CoinValue = 0;
            }
            UpdateCoinText();
        }
        else
        {
            CoinValue = 0;
            prefs.SetInt(PrefKeys.Coin, 0);
            prefs.Save();
        }
        if (PlayerName is null && prefs.HasKey(PrefKeys.PlayerName))
        {
            PlayerName = prefs.GetString(PrefKeys.PlayerName);
        }
        isHaptic = !prefs.HasKey(PrefKeys.Haptic) || prefs.GetInt(PrefKeys.Haptic) == 1;
        HapticToggle.IsOn = isHaptic;
        GhostToggle?.SetIsOnWithoutNotify(GhostRunner.GhostsOn(prefs));
        SoundSetting();
        SteeringSetting();
        VolumeSetting();
        // A level chosen on the map plays in this scene only; the order goes on from LevelNumber.
        PlayingChosen = ChosenLevel >= 0 && ChosenLevel < Levels.Length && ChosenLevel != LevelNumber;
        PlayingLevel = PlayingChosen ? ChosenLevel : LevelNumber;
        ChosenLevel = -1;
        Levels[PlayingLevel].Activate();
        LevelManagerInstance = Levels[PlayingLevel];
    }

    protected override void Start()
    {
        isGameOver = false;
        isGameStart = false;
        UpdateLevelText();
        ObstacleHits = new BurstRing(Engine, ObstacleHitParticle, 4, 2.0f);

        // The look steps on with the level, so that neighbouring levels never share a sky and the road
        // pattern shifts a step further each round of skies.
        Texture texture = textures[(PlayingLevel + (PlayingLevel / SkyboxMat.Length)) % textures.Length];
        currentMaterial.MainTexture = texture;
        currentMaterial2.MainTexture = texture;
        currentMaterial.SetTexture("_EmissionMap", texture);
        currentMaterial2.SetTexture("_EmissionMap", texture);

        if (isGameContinue)
        {
            GameStartNow();
        }
        else
        {
            MainScreen.SetActive(true);
            // Asked by itself once: on a first launch, until a name is confirmed.
            if (PlayerName is null)
            {
                OpenNamePanel();
            }
        }

        ThemeNumber = PlayingLevel % SkyboxMat.Length;
        Engine.Render.Skybox = SkyboxMat[ThemeNumber];
        Engine.Render.Fog = true;
        Engine.Render.FogColor = FogColor[ThemeNumber];

        LevelManagerInstance!.MinimumScore = LevelManagerInstance.Target;
        LevelTargetVal.Text = LevelManagerInstance.MinimumScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The main screen's play control.</summary>
    public void PlayGame()
    {
        PlaySounds(Sounds.Button);
        GameStartNow();
    }

    /// <summary>Prepares the race: draws the bot's flag and name and plays the start pop-up.</summary>
    public void GameStartNow()
    {
        MainScreen.SetActive(false);
        GameViewPanel.SetActive(true);
        BotCountry = Engine.Random.Range(0, 3);

        CSVReader? names = CSVReader.mInstance;
        if (names is null || !names.HasNameOfAtMost(6))
        {
            // Drawing would never end: take our own short name instead.
            BotName = FallbackBotName;
            SetStartLabels();
            if (!fallbackNameLogged)
            {
                fallbackNameLogged = true;
                Engine.Log.Log($"no runner name of 6 characters or fewer in the name list; the bot is called {FallbackBotName}");
            }
        }
        else
        {
            do
            {
                BotName = names.GetNameAtIndex(Engine.Random.Range(0, names.TotalCount));
                SetStartLabels();
            }
            while (BotName.Length > 6);
        }

        playScreen.SetPopUpAnimation(StartGameOnAnimationComplete);
    }

    /// <summary>The start pop-up's completion action: lead-in and budget count-up side by side.</summary>
    public void StartGameOnAnimationComplete()
    {
        StartCoroutine(StartFinal());
        StartCoroutine(GetDollar());
    }

    public IEnumerator StartFinal()
    {
        yield return startWait;
        isGameStart = true;
        isGameOver = false;
        isGameContinue = false;
        GameAnalyticsManager.Instance?.SendLevelStartEvent(TotalLevelNumber + 1, PlayingLevel + 1);
        _Player[0].animator.SetTrigger(RunnerAnimator.Walk);
        _Player[1].animator.SetTrigger(RunnerAnimator.Walk);

        ShowBanner(_Player[0], "You", FlagImages[PlayerCountry]);
        ShowBanner(_Player[1], BotName ?? "", FlagImages[BotCountry]);
    }

    /// <summary>Counts both budget labels up from 0 to 1,000,000 in a little over a second.</summary>
    public IEnumerator GetDollar()
    {
        float t = 0f;
        const int target = 1000000;
        while (true)
        {
            t += Engine.DeltaTime;
            int v = (int)(target * MathF.Min(t, 1f));
            Formats.ShowBudget(_Player[0].MyValuationText, "You ", v);
            Formats.ShowBudget(_Player[1].MyValuationText, BotPrefix, v);
            yield return null;
            if (!(t <= 1.0f))
            {
                yield break;
            }
        }
    }

    private void SetStartLabels()
    {
        _Player[0].MyValuationText.Text = "YOU 0";
        _Player[1].MyValuationText.Text = BotPrefix + "0";
    }

    /// <summary>The bot's name and a space, as its labels start; made again only when the name changes.</summary>
    public string BotPrefix
    {
        get
        {
            if (botPrefix is null || !ReferenceEquals(botPrefixName, BotName))
            {
                botPrefixName = BotName;
                botPrefix = BotName + " ";
            }
            return botPrefix;
        }
    }

    private static void ShowBanner(PlayerManager runner, string name, Sprite flag)
    {
        runner.HeadCanvas.SetActive(true);
        HeadBanner? banner = runner.HeadCanvas.GetComponent<HeadBanner>();
        if (banner is not null)
        {
            banner.Name.Text = name;
            banner.FlagImg.Sprite = flag;
        }
    }
}
