
/*
 * Runs overlapping one-shots and a looping clip through the real Raylib device. If the device
 * can't be opened, the test checks that exactly one error was logged and is then reported as
 * skipped.
 */
namespace Engine.Tests.Audio;

/// <summary>The real device, where the machine has one; elsewhere the engine must stay silent without failing.</summary>
[Collection(EngineCollection.Name)]
public class RaylibAudioTests
{
    [SkippableFact]
    public void RaylibDevicePlaysOverlappingSoundsAndALoopingStream()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        bool opened = RaylibAudioDevice.Open();
        try
        {
            if (!opened) Assert.Single(log.Errors);
            // Skipping throws, so the finally block still closes the device.
            Skip.IfNot(opened, "no audio device on this machine");
            // 4410 frames at 22050 Hz last 0.2 s, so both one-shots are over well before the 30
            // frames end, while the 1 s music loops on.
            var hit = AudioClip.FromWav("hit", AudioTests.Wav(1, 22050, 16, 4410));
            var music = AudioClip.FromWav("music", AudioTests.Wav(2, 22050, 16, 22050));
            var fx = new GameObject("fx").AddComponent<AudioSource>();
            fx.PlayOneShot(hit);
            fx.PlayOneShot(hit, 0.5f);
            var m = new GameObject("music").AddComponent<AudioSource>();
            m.clip = music;
            m.loop = true;
            m.Play();
            m.time = 0.5f;
            host.RunFrames(30);
            Assert.True(m.isPlaying);
            Assert.Equal(0, fx.playingOneShots);
            Assert.True(music.UnloadAudioData());
            Assert.False(m.isPlaying);
            // Playing again must bring the released samples back without an error in the log.
            m.Play();
            host.RunFrames(3);
            Assert.True(m.isPlaying);
            Assert.Empty(log.Errors);
        }
        finally
        {
            RaylibAudioDevice.Close();
        }
    }
}
