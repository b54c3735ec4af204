using Mergefield.Simulation.Sound;

namespace Mergefield.Simulation.Tests;

/// <summary>The two loudest moments of play, recorded headless and mixed as the window's mixer plays them.</summary>
public class SoundMixTests
{
    public static TheoryData<string> Scenes => new() { "level start", "battle" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_loudest_moments_mix_without_a_sample_above_minus_1_dBFS(string which)
    {
        var scene = which == "battle" ? SoundScenes.Battle() : SoundScenes.LevelStart();
        var mix = SoundReport.Mix(scene);

        // Loud enough to matter: added up as they come, the sounds would clip.
        Assert.True(mix.UnmixedPeakDb > 6f, $"{scene.Name}: only {mix.UnmixedPeakDb:0.0} dBFS unmixed");
        Assert.True(mix.Effects >= (which == "battle" ? 100 : 25), $"{scene.Name}: {mix.Effects} effects");
        Assert.Equal(0, mix.OverFullScale);
        Assert.True(mix.MixedPeakDb <= -1f, $"{scene.Name}: peak {mix.MixedPeakDb:0.00} dBFS");
        Assert.True(mix.MixedPeakDb > -20f, $"{scene.Name}: peak {mix.MixedPeakDb:0.00} dBFS, is anything heard?");
    }
}
