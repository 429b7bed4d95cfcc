namespace Spree.Platform;

/// <summary>Plays sound clips; implemented by the host's sound card or by silence.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volumeScale);

    void StartLoop(AudioSource source);

    void StopLoop(AudioSource source);

    /// <summary>Pauses or resumes every sound and the music (the game's pause).</summary>
    void SetPaused(bool paused) { }
}
