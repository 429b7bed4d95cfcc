namespace Spree.Platform;

/// <summary>Plays sound clips; implemented by the host's sound card or by silence.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volumeScale);

    void StartLoop(AudioSource source);

    void StopLoop(AudioSource source);

    /// <summary>Holds (true) or lets go on (false) the music and the sounds playing, as the game pauses and resumes.</summary>
    void SetPaused(bool paused) { }
}
