using Spree.Platform;

namespace Spree.Game;

// Sound effects by name, the haptic tick, the two switches of the settings panel, its volume sliders and its steering slider.
public sealed partial class GamesManager
{
    /// <summary>The steering slider's range and step, in percent of the usual steering.</summary>
    public const int LeastSteering = 50;
    public const int MostSteering = 200;
    public const int SteeringStep = 10;

    /// <summary>The volume sliders' step, in percent; they run from 0 to 100.</summary>
    public const int VolumeStep = 10;

    private int steeringPercent = 100;
    private int masterPercent = 100;
    private int musicPercent = 100;
    private int effectsPercent = 100;

    /// <summary>How far the player's steering moves the runner against the usual, 1 as it comes; the host scales what it feeds by it.</summary>
    public float SteeringSensitivity => steeringPercent / 100f;

    public void PlaySounds(string name)
    {
        if (!isSound)
        {
            return;
        }
        (AudioClip? clip, float volume) = name switch
        {
            Sounds.Button => (ButtonSound, 0.6f),
            Sounds.Fail => (LevelFailSound, 0.5f),
            Sounds.Complete => (LevelCompleteSound, 0.5f),
            Sounds.CoinCollect => (CoinCollect, 1.0f),
            Sounds.Obstacle => (ObstacleHit, 1.0f),
            Sounds.Cheer => (Cheer, 1.0f),
            _ => (null, 0f),
        };
        if (clip is null)
        {
            return;
        }
        GetComponent<AudioSource>()?.PlayOneShot(clip, volume);
    }

    /// <summary>
    /// Plays one of the game's own cues (the ticks, the crowd, the stings, the shop's tile) at
    /// full volume and <paramref name="pitch"/>, on the same source and switch as every effect.
    /// </summary>
    public void PlayCue(string name, float pitch = 1f)
    {
        if (!isSound)
        {
            return;
        }
        if (cues.TryGetValue(name, out AudioClip? clip))
        {
            GetComponent<AudioSource>()?.PlayOneShot(clip, 1f, pitch);
        }
    }

    // Made with the controller, so a cue's first play in a race makes no garbage.
    private readonly Dictionary<string, AudioClip> cues = Sounds.All.ToDictionary(n => n, n => new AudioClip(n), StringComparer.Ordinal);

    public void Vibrate()
    {
        if (isHaptic)
        {
            Engine.Services.Haptics.LightImpact();
        }
    }

    /// <summary>The settings' ghost switch: the best run's ghost in the races, kept between runs.</summary>
    public void ToggleGhost()
    {
        bool on = GhostToggle?.IsOn ?? true;
        Engine.Prefs.SetInt(PrefKeys.GhostRunner, on ? 1 : 0);
        Engine.Prefs.Save();
        if (Ghost is not null)
        {
            Ghost.Shown = on;
        }
        PlaySounds(Sounds.Button);
    }

    public void SoundSetting()
    {
        isSound = !Engine.Prefs.HasKey(PrefKeys.Sound) || Engine.Prefs.GetInt(PrefKeys.Sound) == 1;
        SoundToggle.IsOn = isSound;
    }

    /// <summary>Reads the stored steering sensitivity into the slider (a value out of range or between steps is brought in).</summary>
    public void SteeringSetting()
    {
        int stored = Engine.Prefs.HasKey(PrefKeys.SteeringSensitivity) ? Engine.Prefs.GetInt(PrefKeys.SteeringSensitivity) : 100;
        steeringPercent = Math.Clamp((int)MathF.Round(stored / (float)SteeringStep) * SteeringStep, LeastSteering, MostSteering);
        SteeringSlider?.SetValueWithoutNotify(steeringPercent);
        ShowSteering();
    }

    /// <summary>The steering slider's change handler: keeps the new sensitivity at once.</summary>
    public void ChangeSteering(float value)
    {
        int percent = Math.Clamp((int)MathF.Round(value), LeastSteering, MostSteering);
        if (percent == steeringPercent)
        {
            return;
        }
        steeringPercent = percent;
        ShowSteering();
        Engine.Prefs.SetInt(PrefKeys.SteeringSensitivity, percent);
        Engine.Prefs.Save();
    }

    private void ShowSteering()
    {
        if (SteeringValueText is not null)
        {
            SteeringValueText.SetText("", steeringPercent, "%");
        }
    }

    /// <summary>
    /// The gain a volume slider at <paramref name="percent"/> gives: the square of its fraction, so
    /// each step sounds about as much quieter as the last (half way is −12 dB, a tenth −40 dB), and 0 is silence.
    /// </summary>
    public static float VolumeGain(int percent)
    {
        float f = Math.Clamp(percent, 0, 100) / 100f;
        return f * f;
    }

    /// <summary>Reads the three stored volumes into their sliders and hands them to the sound.</summary>
    public void VolumeSetting()
    {
        masterPercent = StoredVolume(PrefKeys.MasterVolume);
        musicPercent = StoredVolume(PrefKeys.MusicVolume);
        effectsPercent = StoredVolume(PrefKeys.EffectsVolume);
        MasterVolumeSlider?.SetValueWithoutNotify(masterPercent);
        MusicVolumeSlider?.SetValueWithoutNotify(musicPercent);
        EffectsVolumeSlider?.SetValueWithoutNotify(effectsPercent);
        ShowVolumes();
    }

    public void ChangeMasterVolume(float value) => ChangeVolume(ref masterPercent, PrefKeys.MasterVolume, value);

    public void ChangeMusicVolume(float value) => ChangeVolume(ref musicPercent, PrefKeys.MusicVolume, value);

    /// <summary>The effects slider's change handler; the button's sound says how loud the effects now are.</summary>
    public void ChangeEffectsVolume(float value)
    {
        if (ChangeVolume(ref effectsPercent, PrefKeys.EffectsVolume, value))
        {
            PlaySounds(Sounds.Button);
        }
    }

    private int StoredVolume(string key)
    {
        int stored = Engine.Prefs.HasKey(key) ? Engine.Prefs.GetInt(key) : 100;
        return Math.Clamp((int)MathF.Round(stored / (float)VolumeStep) * VolumeStep, 0, 100);
    }

    // Keeps a slider's new volume at once and tells the sound; false when it did not change.
    private bool ChangeVolume(ref int percent, string key, float value)
    {
        int now = Math.Clamp((int)MathF.Round(value), 0, 100);
        if (now == percent)
        {
            return false;
        }
        percent = now;
        ShowVolumes();
        Engine.Prefs.SetInt(key, now);
        Engine.Prefs.Save();
        return true;
    }

    private void ShowVolumes()
    {
        MasterVolumeText?.SetText("", masterPercent, "%");
        MusicVolumeText?.SetText("", musicPercent, "%");
        EffectsVolumeText?.SetText("", effectsPercent, "%");
        Engine.Services.Audio.SetVolumes(VolumeGain(masterPercent), VolumeGain(musicPercent), VolumeGain(effectsPercent));
    }

    public void ToggleSound()
    {
        isSound = SoundToggle.IsOn;
        if (isSound)
        {
            BgAudioSource?.Play();
        }
        else
        {
            BgAudioSource?.Stop();
        }
        Engine.Prefs.SetInt(PrefKeys.Sound, isSound ? 1 : 0);
        Engine.Prefs.Save();
    }

    public void ToggleVibrate()
    {
        PlaySounds(Sounds.Button);
        isHaptic = HapticToggle.IsOn;
        Engine.Prefs.SetInt(PrefKeys.Haptic, isHaptic ? 1 : 0);
        Engine.Prefs.Save();
    }

    /// <summary>Opens the settings; over a race (its "II" button or the pause panel) the race holds meanwhile.</summary>
    public void SettingButton()
    {
        PlaySounds(Sounds.Button);
        SettingPanel.SetActive(true);
        if (InRace)
        {
            Engine.Pause();
        }
    }

    /// <summary>Closes the settings: back to the pause panel if it is up, otherwise a held race goes on.</summary>
    public void SettingClose()
    {
        SettingPanel.SetActive(false);
        if (InRace && !PausePanel.ActiveSelf)
        {
            Engine.Resume();
        }
        PlaySounds(Sounds.Button);
    }
}
