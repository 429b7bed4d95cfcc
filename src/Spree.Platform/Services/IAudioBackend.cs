namespace Spree.Platform;

/// <summary>Plays sound clips; implemented by the host's sound card or by silence.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volumeScale);

    /// <summary>Plays a clip once at <paramref name="pitch"/> times its speed (and pitch); a backend without pitch plays it as it is.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale, float pitch) => PlayOneShot(clip, volumeScale);

    void StartLoop(AudioSource source);

    void StopLoop(AudioSource source);

    /// <summary>Pauses or resumes every sound and the music (the game's pause).</summary>
    void SetPaused(bool paused) { }

    /// <summary>Keeps the music ducked under what plays until let go (a finale), instead of a duck for each loud sound.</summary>
    void HoldMusicDuck(bool hold) { }

    /// <summary>The player's master, music and effects volumes, each a gain from 0 (silent) to 1 (as mixed).</summary>
    void SetVolumes(float master, float music, float effects) { }
}
