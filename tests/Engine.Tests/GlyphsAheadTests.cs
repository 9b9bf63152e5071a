namespace Engine.Tests;

public class GlyphsAheadTests
{
    // Chinese, Latin, a space (blank: advance only), a character in neither font, CJK punctuation.
    const string Sample = "星球跳跳 Level 12!，\U0001FAE8。";

    static FontSet Fonts() => new(AppSettings.CjkFont, AppSettings.LatinFont);

    [Fact]
    public async Task Glyphs_rasterised_ahead_on_a_worker_are_the_glyphs_rasterised_on_first_use()
    {
        var onFirstUse = Fonts().Size(29);
        var ahead = Fonts().Size(29);
        await ahead.Prepare(Sample.EnumerateRunes().Select(r => r.Value));
        Assert.Equal(Sample.EnumerateRunes().Distinct().Count(), ahead.PreparedCount);

        var runes = Sample.EnumerateRunes().Select(r => r.Value).ToList();
        Assert.Equal(runes.Select(onFirstUse.Get), runes.Select(ahead.Get));
        // Each prepared glyph is packed once, on first use, and not kept twice.
        Assert.Equal(0, ahead.PreparedCount);
        Assert.Equal(ahead.Get('星'), ahead.Get('星'));
    }

    [Fact]
    public async Task Characters_already_drawn_are_not_rasterised_again_and_a_tab_stays_on_the_main_thread()
    {
        var cache = Fonts().Size(33);
        var drawn = cache.Get('跳');
        await cache.Prepare([(int)'跳', '\t', '球']);
        Assert.Equal(1, cache.PreparedCount);
        Assert.Equal(drawn, cache.Get('跳'));
        Assert.Equal(cache.Get(' ').Advance * 4, cache.Get('\t').Advance);
    }
}
