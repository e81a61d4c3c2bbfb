/*
 * Checks the samples of the game's generated sound clips without playing them: sample rate,
 * length, loudness, quiet ends for one-shots and a smooth seam for loops. The clips are created
 * once and looked up by name for each case.
 */
using Sawmill.Engine.Audio;
using Sawmill.Game.Content;

namespace Sawmill.Game.Tests.Content;

public class GameSoundsTests
{
    /// <summary>
    /// Shared by all cases because the tests only read the samples.
    /// </summary>
    private static readonly GameSounds s_sounds = GameSounds.Create();

    public static TheoryData<string, bool, float, float> Clips => new()
    {
        // name, loops, shortest and longest length in seconds
        { "theme", true, 6f, 20f },
        { "saw", true, 0.5f, 4f },
        { "build", false, 0.02f, 0.2f },
        { "buy", false, 0.3f, 1.5f },
        { "coin", false, 0.15f, 0.8f },
    };

    /// <summary>
    /// Matches the clip's own name, not the property's: "saw" finds SawBuzz. Single throws when a
    /// name is missing or occurs twice.
    /// </summary>
    private static AudioClip ByName(string name) =>
        new[] { s_sounds.Theme, s_sounds.SawBuzz, s_sounds.BuildClick, s_sounds.BuyChime, s_sounds.Coin }.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClip_IsAudibleAndInRange(string name, bool loops, float shortest, float longest)
    {
        var clip = ByName(name);
        var samples = clip.Samples;

        Assert.Equal(name == "theme" ? 22050 : 44100, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        var sumSquares = 0.0;
        var peak = 0f;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            sumSquares += s * s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The lower bound rejects a clip that is nearly silent, the upper one samples beyond full
        // scale.
        Assert.InRange(peak, 0.3f, 1f);
        // Root mean square, the average loudness. Loops must reach 0.05, one-shots only 0.01.
        Assert.True(Math.Sqrt(sumSquares / samples.Length) > (loops ? 0.05 : 0.01), "too quiet");
    }

    [Theory]
    [InlineData("build")]
    [InlineData("buy")]
    [InlineData("coin")]
    public void OneShots_StartAndEndInSilence(string name)
    {
        var samples = ByName(name).Samples;

        Assert.True(MathF.Abs(samples[0]) < 0.01f);
        Assert.True(MathF.Abs(samples[^1]) < 0.01f);
    }

    [Theory]
    [InlineData("theme")]
    [InlineData("saw")]
    public void Loops_RunFromTheirLastSampleIntoTheirFirstWithoutAJump(string name)
    {
        var samples = ByName(name).Samples;
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));

        // Steps next to the seam, on both sides: a seamless loop steps across it like it does around it.
        var nearby = 0f;
        // For i = 1 this takes the step between the last two samples and the one between the first
        // two, then moves outwards to four steps on each side.
        for (var i = 1; i <= 4; i++)
            nearby = MathF.Max(nearby, MathF.Max(MathF.Abs(samples[^i] - samples[^(i + 1)]), MathF.Abs(samples[i] - samples[i - 1])));

        var seam = MathF.Abs(samples[0] - samples[^1]);

        Assert.True(seam <= largestStep, $"seam {seam} is larger than any step inside ({largestStep})");
        // The extra 0.01 keeps a nearly flat seam from failing: with nearby steps of 0.02, a seam
        // of up to 0.04 passes.
        Assert.True(seam <= 1.5f * nearby + 0.01f, $"seam {seam} against {nearby} next to it");
    }
}
