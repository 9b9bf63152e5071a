/*
 * Checks the letter panel of the level map: when it opens by itself, which letter the map's button
 * picks, and how hearts, text, envelope animation and guide hints appear. Each test builds its own
 * ModeFixture, sets the role or the flags, and reads the panel through f.Map.letterUI. The fixture
 * has letters for levels 1, 6 and 11 only, so the mission id decides whether the next level has
 * one. Flags.ShowLevelLetter remembers between showings which level was last counted, so it must
 * be set before Show to keep a letter closed.
 */
using Engine;

namespace Client.Tests.Levels;

public class ModeLetterTests
{
    // An envelope that opens in 1.6 s, without pictures.
    const string Envelope = """
        {
          "bones": [ { "name": "root" } ],
          "slots": [],
          "skins": { "default": {} },
          "animations": { "animation3": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1.6, "angle": 10 } ] } } } }
        }
        """;

    /// <summary>
    /// One character per heart in array order, tested full, then half, then empty. A heart with no
    /// picture switched on gives "?", which matches no expected string.
    /// </summary>
    static string Hearts(LetterUI letter) =>
        string.Concat(letter.loveArray.Select(h => h.imageFull.ActiveSelf ? "F" : h.imageHalf.ActiveSelf ? "H" : h.imageEmpty.ActiveSelf ? "E" : "?"));

    [Fact]
    public void The_next_levels_letter_opens_by_itself_once_per_next_level()
    {
        // Mission 5 makes level 6 the next one, and level 6 has a letter.
        using var f = new ModeFixture(missionId: 5);
        f.Show();
        var letter = f.Map.letterUI!;
        Assert.True(letter.GameObject.ActiveSelf);
        Assert.Equal("——雪球", letter.textForm.Value);
        Assert.Equal(6, f.Flags.ShowLevelLetter);

        // The flag now holds 6, the same next level, so a second showing must leave the panel
        // closed.
        letter.OnCloseClick();
        f.ShowAgain();
        Assert.False(letter.GameObject.ActiveSelf);

        f.Role.missionId = 6;                    // level 7 has no letter
        f.ShowAgain();
        Assert.False(letter.GameObject.ActiveSelf);
        Assert.Equal(6, f.Flags.ShowLevelLetter);
    }

    [Fact]
    public void A_missing_letter_for_the_page_in_view_opens_nothing_but_the_next_level_counts_as_shown()
    {
        using var f = new ModeFixture(missionId: 0);
        f.Player.CurrentLevelID = 2;             // back from an endless run: the map keeps its (unset) view
        f.Show();
        Assert.Equal(-1, f.Map.nowPage);
        Assert.False(f.Map.letterUI!.GameObject.ActiveSelf);
        // The next level is written to the flag even though no letter came up.
        Assert.Equal(1, f.Flags.ShowLevelLetter);

        f.Map.OnLetterClick();
        Assert.False(f.Map.letterUI.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_letter_button_shows_the_first_letter_of_the_page_in_view()
    {
        using var f = new ModeFixture(missionId: 11);
        // Mission 11 makes level 12 the next one. With 12 already in the flag nothing opens by
        // itself, so the letter seen below comes from the button.
        f.Flags.ShowLevelLetter = 12;
        f.Show();
        Assert.False(f.Map.letterUI!.GameObject.ActiveSelf);
        f.Map.OnLetterClick();
        Assert.True(f.Map.letterUI.GameObject.ActiveSelf);
        Assert.Equal("——糖糖", f.Map.letterUI.textForm.Value);
    }

    /// <summary>
    /// Each point of feelicon is half a heart, filled from the left: 5 gives two full and one half,
    /// 1 gives a single half. Three hearts hold 6 points, so 9 looks the same as 6.
    /// </summary>
    [Theory]
    [InlineData(5, "FFH")]
    [InlineData(0, "EEE")]
    [InlineData(1, "HEE")]
    [InlineData(4, "FFE")]
    [InlineData(6, "FFF")]
    [InlineData(9, "FFF")]
    public void Hearts_show_half_the_feeling_rounded_to_halves(int feelicon, string hearts)
    {
        // The callback runs after the fixture's own tables are set, so the panel must read this
        // letter 1 and not the default one.
        using var f = new ModeFixture(tables: t => t.File("letter", new LetterLine { ID = 1, content = "", feelicon = feelicon }));
        var letter = f.Map.letterUI!;
        letter.Show(1);
        Assert.Equal(hearts, Hearts(letter));
    }

    [Fact]
    public void The_letter_reads_its_escapes_and_is_addressed_to_the_escaped_role_name()
    {
        using var f = new ModeFixture();
        f.Role.name = "<size=80>大</size>";
        var letter = f.Map.letterUI!;
        letter.Show(1);
        // The table text holds a backslash with n and a backslash with a as plain characters; the
        // panel turns them into a line break and a full-width space.
        Assert.Equal("第一行\n\u3000第二行", letter.textContent.Value);
        Assert.Equal("亲爱的：" + RichText.Escape(f.Role.name), letter.textTo.Value);
        Assert.DoesNotContain('<', letter.textTo.Value);
        Assert.Equal("期待", letter.textFeel.Value);
    }

    [Fact]
    public void The_envelope_opens_before_the_page_shows()
    {
        using var f = new ModeFixture();
        // Mission 0 makes level 1 next; marking it as shown keeps the letter closed until the
        // skeleton is in place.
        f.Flags.ShowLevelLetter = 1;
        f.Show();
        var letter = f.Map.letterUI!;
        letter.animationLetter.Initialize(SkeletonData.FromJson(Envelope, []));
        letter.GameObject.SetActive(true);
        letter.Show(1);
        Assert.False(letter.letterContent.ActiveSelf);
        Assert.True(letter.animationLetter.GameObject.ActiveSelf);
        // The opening lasts 1.6 s: at 1.5 s the page must still be hidden, and the next 0.2 s pass
        // the end.
        f.Host.Advance(1.5f);
        Assert.False(letter.letterContent.ActiveSelf);
        f.Host.Advance(0.2f);
        Assert.True(letter.letterContent.ActiveSelf);
        Assert.False(letter.animationLetter.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_the_guide_the_first_letter_carries_its_hints_and_closing_hides_them()
    {
        // The guide run starts at mission 0, so the letter of level 1 opens with the first
        // showing.
        using var f = new ModeFixture(newbie: true);
        f.Show();
        var letter = f.Map.letterUI!;
        Assert.True(letter.GameObject.ActiveSelf);
        Assert.True(letter.textNewBieLetter.ActiveSelf);
        Assert.True(letter.textNewBieLetGo.ActiveSelf);
        Assert.True(f.Map.newbieBlack!.ActiveSelf);
        letter.OnCloseClick();
        Assert.False(letter.textNewBieLetter.ActiveSelf);
        Assert.False(letter.textNewBieLetGo.ActiveSelf);
        Assert.False(letter.GameObject.ActiveSelf);
    }
}
