using Spree.Desktop.Audio;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

[Collection(RaylibCollection.Name)]
public sealed class AudioBackendTests
{
    // Runs on any machine: with a sound card the clips play (at zero volume), without one
    // nothing that could crash in the native layer is called.
    [Fact]
    public void EveryClipPlaysOrStaysSilentWithoutCrashing()
    {
        var log = new MemoryLog();
        var audio = new RaylibAudio(log);
        audio.Open();
        var engine = new Engine(new EngineServices { Log = log, Prefs = new MemoryPreferences(), Audio = audio }, seed: 1);
        engine.SceneBuilder = e => e.CreateObject(Sounds.Music).AddComponent(new AudioSource { Clip = new AudioClip(Sounds.Music), Volume = 0f });
        engine.LoadSceneNow();
        AudioSource music = engine.FindAll<AudioSource>().Single();

        music.Play();
        foreach (string name in Sounds.All.Append("NotMadeYet"))
        {
            for (int i = 0; i < 6; i++)
            {
                audio.PlayOneShot(new AudioClip(name), 0f);
            }
        }
        audio.SetPaused(true);
        audio.SetPaused(false);
        // With a sound card its thread takes the mix from the stream.
        for (int wait = 0; wait < 100 && audio.Ready && audio.SamplesRendered == 0; wait++)
        {
            Thread.Sleep(20);
        }
        long rendered = audio.SamplesRendered;
        audio.Update();
        music.Stop();
        audio.Dispose();

        if (audio.OneShotsPlayed == 0)
        {
            Assert.Contains("audio: no sound device; playing silently", log.Lines);
        }
        else
        {
            Assert.Equal((Sounds.All.Count + 1) * 6, audio.OneShotsPlayed);
            Assert.True(rendered > 0, "the sound card never asked for the mix");
            Assert.DoesNotContain(log.Warnings, w => w.StartsWith("audio:", StringComparison.Ordinal));
            Assert.Contains("audio: no sound is made for 'NotMadeYet'; it plays a blip", log.Lines);
        }
    }
}
