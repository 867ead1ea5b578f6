/*
 * Checks that the clip register keeps a length for each name, falls back to a fixed length for
 * unknown names, and refuses duplicates and unusable lengths.
 */
using Vellora.Host.Media;

namespace Vellora.Host.Tests.Media;

public class SoundClipsTests
{
    [Fact]
    public void A_registered_clip_plays_for_its_length_and_an_unknown_one_for_the_fallback()
    {
        var clips = new SoundClips();
        clips.Register("click", 0.08f);
        clips.Register("pop", 0.25f);

        Assert.Equal(["click", "pop"], clips.Names);
        Assert.True(clips.IsKnown("pop"));
        Assert.Equal(0.25f, clips.LengthOf("pop"));
        // Names are case-sensitive, so "Pop" is unknown although "pop" is registered.
        Assert.False(clips.IsKnown("Pop"));
        Assert.Equal(SoundClips.UnknownLength, clips.LengthOf("Pop"));
    }

    [Fact]
    public void A_clip_named_twice_is_refused_and_keeps_its_first_length()
    {
        var clips = new SoundClips();
        clips.Register("click", 0.08f);
        Assert.Throws<InvalidOperationException>(() => clips.Register("click", 0.5f));
        // The refused call must change nothing: still one name, and 0.08 rather than 0.5.
        Assert.Equal((1, 0.08f), (clips.Names.Count, clips.LengthOf("click")));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_clip_without_a_positive_finite_length_is_refused(float seconds)
    {
        var clips = new SoundClips();
        Assert.Throws<ArgumentOutOfRangeException>(() => clips.Register("click", seconds));
        // The length is refused before the name is stored, so no half-registered clip remains.
        Assert.False(clips.IsKnown("click"));
    }
}
