/*
 * Checks that AudioMixer volumes set on a linear scale are stored as decibels and read back
 * unchanged, down to a floor.
 */
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class MixerHelperTests
{
    [Fact]
    public void LinearVolumesRoundTripThroughDecibels()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer("Main", "Music", "Sfx");

        mixer.SetVolumeLinear("Music", 0.5f);
        Assert.Equal(0.5f, mixer.FindGroup("Music")!.volume, 4);   // a group's parameter drives the group
        Assert.Equal(0.5f, mixer.GetVolumeLinear("Music"), 4);
        Assert.True(mixer.GetFloat("Music", out float db));
        // 20 × log10(0.5) = -6.0206.
        Assert.Equal(-6.0206f, db, 3);

        mixer.SetVolumeLinear("Sfx", 0f);
        // Zero has no finite decibel value; the floor gives 10^(-80/20) = 0.0001.
        Assert.Equal(0.0001f, mixer.GetVolumeLinear("Sfx"), 6);   // never below −80 dB

        Assert.Equal(1f, mixer.GetVolumeLinear("Unknown"));       // an unread parameter counts as 0 dB
        mixer.SetVolumeLinear("Ducking", 0.25f);
        Assert.Equal(0.25f, mixer.GetVolumeLinear("Ducking"), 4);
    }
}
