/*
 * Covers the choice of Korean particles, which depends on whether the word before them ends in a
 * final consonant. One theory checks that decision for Hangul, Latin words and digits, the other
 * the filled-in text built on it.
 */
using Xunit;
using PropHide.Game.Text;

namespace PropHide.Tests.Fx;

public class KoreanParticleTests
{
    // word -> whether a Korean reader hears a final consonant at its end
    [Theory]
    [InlineData("프롭하이드", false)]
    [InlineData("숨바꼭질", true)]
    [InlineData("게임", true)]
    [InlineData("PropHide", false)]
    [InlineData("PROPHIDE!", false)]
    [InlineData("Star", false)]
    [InlineData("Test", false)]
    [InlineData("Disc", false)]
    [InlineData("Game", true)]
    [InlineData("Apple", true)]
    [InlineData("King", true)]
    [InlineData("Jack", true)]
    [InlineData("Bob", true)]
    [InlineData("Hide 3", true)]
    [InlineData("Hide 2", false)]
    [InlineData("", false)]
    public void The_final_sound_follows_how_the_word_is_read(string word, bool final)
    {
        // A digit counts as it is read in Korean: 3 is "sam" and ends in a consonant, 2 is "i" and
        // does not.
        Assert.Equal(final, KoreanParticles.EndsWithFinalConsonant(word));
    }

    [Theory]
    [InlineData("<t>은(는) 좋아요, <t>이(가) 왔다", "PropHide", "PropHide는 좋아요, PropHide가 왔다")]
    [InlineData("<t>은(는) 좋아요, <t>을(를) 봐요", "숨바꼭질", "숨바꼭질은 좋아요, 숨바꼭질을 봐요")]
    [InlineData("<t>와(과) 함께", "Game", "Game과 함께")]
    [InlineData("<t> values your privacy", "PropHide", "PropHide values your privacy")]
    [InlineData("은(는) stays without the word", "PropHide", "은(는) stays without the word")]
    public void Fill_keeps_the_particle_that_fits_the_word(string text, string word, string expected)
    {
        // The consonant form comes first in 은(는) but stands in brackets in 와(과), so "Game" gives
        // 과. A pair without the placeholder before it stays as written.
        Assert.Equal(expected, KoreanParticles.Fill(text, "<t>", word));
    }
}
