/*
 * Checks the sign-in screen by reading its day cells back as short codes and by listening to the
 * sounds the rig records. Open sets the role's signin and isSign first and shows the screen last,
 * since the calendar takes its state from the role when it is first built. Tests then advance the
 * host's clock to follow the landing of today's stamp, or close and show the screen again to see
 * that it is not rebuilt.
 */
using Engine;

namespace Client.Tests.Economy;

/// <summary>The sign-in calendar: stamps, tilts and today's landing stamp, built once a run.</summary>
public sealed class SignTests
{
    /// <summary>
    /// Gives two characters a day: S for an active stamp, T for a bottom within 0.01 of
    /// SignUI.Tilt, so "S-" is a stamp whose bottom has not tilted yet.
    /// </summary>
    static string Days(SignUI sign) => string.Join(" ", sign.listSignDay.Select(d =>
        (d.GetItImage.GameObject.ActiveSelf ? "S" : "-") + (MathF.Abs(d.BottomImage.Transform.LocalRotation - SignUI.Tilt) < 0.01f ? "T" : "-")));

    static ProgressRig Open(int signin, bool isSign, int days = 7)
    {
        var rig = new ProgressRig(days);
        var role = rig.GiveRole();
        (role.signin, role.isSign) = (signin, isSign);
        // Past the sound's repeat guard of the host's first moments.
        rig.Host.Advance(0.4);
        rig.Show(rig.Sign);
        return rig;
    }

    [Theory]
    [InlineData(0, false, "-- -- -- -- -- -- --")]
    [InlineData(0, true, "-- -- -- -- -- -- --")]
    [InlineData(3, false, "ST ST ST -- -- -- --")]
    public void Days_without_a_new_sign_in_are_stamped_and_tilted_at_once_and_nothing_plays(int signin, bool isSign, string days)
    {
        // With signin 0 there is no cell to land on, so even isSign true gives no stamp and no
        // sound, yet the flag still ends up false.
        using var rig = Open(signin, isSign);
        Assert.Equal(days, Days(rig.Sign));
        Assert.DoesNotContain("signin", rig.Sounds);
        Assert.All(rig.Sign.listSignDay, d => Assert.Equal(1, d.GetItImage.Transform.LocalScale.X));
        Assert.False(rig.Player.Role!.isSign);
    }

    [Theory]
    [InlineData(3, "ST ST S- -- -- -- --", "ST ST ST -- -- -- --")]
    [InlineData(1, "S- -- -- -- -- -- --", "ST -- -- -- -- -- --")]
    public void Todays_stamp_lands_from_double_size_then_its_bottom_tilts(int signin, string landing, string landed)
    {
        using var rig = Open(signin, true);
        var today = rig.Sign.listSignDay[signin - 1].GetItImage.Transform;
        Assert.Equal(landing, Days(rig.Sign));
        Assert.InRange(today.LocalScale.X, 1.8f, 2f);
        Assert.Equal(["signin"], rig.Sounds.Where(s => s == "signin"));
        Assert.False(rig.Player.Role!.isSign);

        // At 0.25 s the scale is near 1.5, midway from 2 to 1; at 0.55 s it is 1, and by 0.85 s
        // the bottom has tilted too.
        rig.Host.Advance(0.25);
        Assert.InRange(today.LocalScale.X, 1.3f, 1.7f);
        rig.Host.Advance(0.3);
        Assert.Equal(1, today.LocalScale.X, 3);
        rig.Host.Advance(0.3);
        Assert.Equal(landed, Days(rig.Sign));
    }

    [Fact]
    public void A_second_opening_shows_the_calendar_as_first_built()
    {
        using var rig = Open(2, true);
        rig.Host.Advance(1);
        var cells = rig.Sign.listSignDay.ToList();
        rig.Tap(ProgressRig.Find<Button>(rig.Sign, "CloseButton"));
        Assert.False(rig.Sign.GameObject.ActiveSelf);
        Assert.Equal("click_off", rig.Sounds[^1]);

        // The role now says five days, but the same seven cells with two stamps show that the
        // first build is kept.
        rig.Player.Role!.signin = 5;
        rig.Show(rig.Sign);
        Assert.Equal(cells, rig.Sign.listSignDay);
        Assert.Equal(7, rig.Sign.goListView.ChildCount);
        Assert.Equal("ST ST -- -- -- -- --", Days(rig.Sign));
        Assert.Single(rig.Sounds, s => s == "signin");
    }

    [Fact]
    public void Each_day_shows_its_picture_and_reward_and_days_past_the_pictures_keep_the_cells_own()
    {
        using var rig = Open(0, false, days: 9);
        var days = rig.Sign.listSignDay;
        Assert.Equal(9, days.Count);
        Assert.Equal(7, rig.Sign.numberArray.Length);
        Assert.Equal(("金币", "100"), (days[0].NameText.Value, days[0].NumberText.Value));
        Assert.Equal(("星星糖", "200"), (days[1].NameText.Value, days[1].NumberText.Value));
        Assert.Same(rig.Sign.numberArray[6], days[6].DayImage.Sprite);
        Assert.Equal(["day", "day"], days[7..].Select(d => d.DayImage.Sprite!.Name));
        Assert.All(days, d => Assert.NotNull(d.RwardImage.Sprite));
    }
}
