using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Chooses the music for what the player is looking at: the menus' piece on the main screen and
/// over a lost race, the racing piece from the start of a race, the finale's piece from the win
/// line through the results. Through a won finale it holds the music ducked, once, under the
/// boxes, the coins and the fanfare, and lets it up when the results show. The piece is the music
/// source's clip: the sound switch still starts and stops the same source.
/// </summary>
public sealed class MusicDirector : Component
{
    public GamesManager Manager = null!;
    public AudioSource Source = null!;

    private readonly AudioClip menu = new(Sounds.Music);
    private readonly AudioClip race = new(Sounds.MusicRace);
    private readonly AudioClip finale = new(Sounds.MusicFinale);
    private bool ducked;

    /// <summary>The piece a scene built for <paramref name="continuing"/> (Next or Replay) starts with.</summary>
    public static AudioClip FirstClip(bool continuing) => new(continuing ? Sounds.MusicRace : Sounds.Music);

    protected override void Start() => Engine.Services.Audio.HoldMusicDuck(false);

    protected override void LateUpdate()
    {
        // A finale of an earlier scene may still be its type's shared instance: only this scene's count.
        bool stair = StairHandler.Instance is { } st && !st.GameObject.IsDestroyed && st.GameObject.ActiveInHierarchy && st.playerTransform is not null;
        bool stake = StakeHandler.Instance is { Climbing: true } sk && !sk.GameObject.IsDestroyed && sk.GameObject.ActiveInHierarchy;
        bool won = stair || stake || Manager.GameComplete.ActiveSelf;
        AudioClip want = Manager.GameOver.ActiveSelf ? menu : won ? finale : Manager.InRace ? race : menu;
        if (Source.Clip?.Name != want.Name)
        {
            bool playing = Source.IsPlaying;
            Source.Stop();
            Source.Clip = want;
            if (playing)
            {
                Source.Play();
            }
        }
        bool duck = won && !Manager.GameComplete.ActiveSelf;
        if (duck != ducked)
        {
            ducked = duck;
            Engine.Services.Audio.HoldMusicDuck(duck);
        }
    }
}
