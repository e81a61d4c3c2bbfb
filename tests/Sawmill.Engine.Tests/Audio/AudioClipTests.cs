/*
 * Checks that conversion scales by 32767, rounds and clamps: 0.5 becomes 16384, and 2 becomes
 * 32767.
 */
using Sawmill.Engine.Audio;

namespace Sawmill.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Pcm16_FollowsTheFloatSamples()
    {
        var clip = new AudioClip("ramp", [0f, 0.5f, -1f, 2f], 22050);

        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, clip.ToPcm16());
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("odd", [0f], 48000));
    }
}
