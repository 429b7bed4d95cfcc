/*
 * Drops sound requests; pausing falls to the empty default body in IAudioBackend.
 */
namespace Spree.Platform;

public sealed class SilentAudio : IAudioBackend
{
    public void PlayOneShot(AudioClip clip, float volumeScale) { }

    public void StartLoop(AudioSource source) { }

    public void StopLoop(AudioSource source) { }
}
