namespace Spree.Platform;

/// <summary>A sound source on a scene object: one-shot clips over whatever it plays, and a looping clip.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop = true;
    public float Volume = 1f;
    public bool PlayOnAwake;

    public bool IsPlaying { get; private set; }

    public void PlayOneShot(AudioClip? clip, float volumeScale)
    {
        if (clip is null)
        {
            return;
        }
        Engine.Services.Audio.PlayOneShot(clip, volumeScale * Volume);
    }

    /// <summary>A one-shot at <paramref name="pitch"/> times its speed.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale, float pitch)
    {
        if (clip is null)
        {
            return;
        }
        Engine.Services.Audio.PlayOneShot(clip, volumeScale * Volume, pitch);
    }

    public void Play()
    {
        IsPlaying = true;
        Engine.Services.Audio.StartLoop(this);
    }

    public void Stop()
    {
        // Destruction also calls Stop, so this check keeps an already stopped loop from being
        // stopped twice.
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        Engine.Services.Audio.StopLoop(this);
    }

    protected override void OnEnable()
    {
        // Enabling again while the loop is marked as playing must not start it a second time.
        if (PlayOnAwake && !IsPlaying)
        {
            Play();
        }
    }

    protected override void OnDestroy() => Stop();
}
