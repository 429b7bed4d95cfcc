using Spree.Platform;

namespace Spree.Game;

// Sound effects by name, the haptic tick, and the two switches of the settings panel.
public sealed partial class GamesManager
{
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

    public void Vibrate()
    {
        if (isHaptic)
        {
            Engine.Services.Haptics.LightImpact();
        }
    }

    public void SoundSetting()
    {
        isSound = !Engine.Prefs.HasKey(PrefKeys.Sound) || Engine.Prefs.GetInt(PrefKeys.Sound) == 1;
        SoundToggle.IsOn = isSound;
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

    public void SettingButton()
    {
        PlaySounds(Sounds.Button);
        SettingPanel.SetActive(true);
    }

    public void SettingClose()
    {
        PlaySounds(Sounds.Button);
        SettingPanel.SetActive(false);
    }
}
