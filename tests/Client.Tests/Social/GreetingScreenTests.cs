/*
 * Checks the interaction screen, which lists one row per line of the interaction table and sends a
 * greeting when a row or the random button is used. Open gives the role two friends with different
 * daily counts and shows the screen for Star. The sends use the same command as goods gifts, told
 * apart by their type, and the reply moves the daily count that is shown.
 */
using Engine;
using protocol;
using static Client.Tests.Social.GiftRig;

namespace Client.Tests.Social;

/// <summary>The interaction screen: coloured friendliness per row, sends within the day's quota.</summary>
public sealed class GreetingScreenTests : IDisposable
{
    readonly GiftRig _rig = new();

    public void Dispose() => _rig.Dispose();

    DonateTextUI Ui => _rig.Greetings;

    List<RequestGivePresent> Sent() => _rig.Sent<RequestGivePresent>(1067);

    /// <summary>
    /// Moon starts at 1 so that her quota text differs from Star's when the friend is switched.
    /// </summary>
    void Open(int dailyScript)
    {
        _rig.GiveRole([Friend(Star, "星星", dailyScript: dailyScript), Friend(Moon, "月亮", dailyScript: 1)], []);
        Ui.Show(Star);
        _rig.Host.Step();
    }

    /// <summary>
    /// The sign of the table's feel value picks the colour: 5 gets the add colour, while -3 and
    /// also 0 get the sub colour. A value with two parts, "1|3", is not revealed and shows as
    /// unknown.
    /// </summary>
    [Fact]
    public void Every_interaction_shows_its_friendliness_in_its_colour()
    {
        Open(0);
        string Hex(Color c) => DonateTextUI.ColorToHex(c);
        Assert.Equal(
            [
                $"拍了拍<color={Hex(Ui.AddColor)}>5</color>",
                $"做鬼脸<color={Hex(Ui.SubColor)}>-3</color>",
                $"挥挥手<color={Hex(Ui.SubColor)}>0</color>",
                $"神秘的风<color={Hex(Ui.UnkonwColor)}>未知</color>",
            ],
            Ui.textItemList.Select(r => r.text.Value));
        Assert.Equal([1, 2, 3, 4], Ui.textItemList.Select(r => r.ID));
        // Made again at every opening, never piled up.
        Ui.Show(Star);
        _rig.Host.Step();
        Assert.Equal(4, Ui.textView.Children.Count(c => c.GameObject.ActiveSelf));
    }

    public static TheoryData<float, float, float, float, string> Colours => new()
    {
        { 1, 0, 0, 1, "#FF0000FF" },
        { 0, 0, 0, 0, "#00000000" },
        { 0.5f, 0.5f, 0.5f, 1, "#808080FF" },          // 127.5 goes to the even 128
        { 0.2f, 0.4f, 0.6f, 0.5f, "#33669980" },
    };

    /// <summary>
    /// Each channel is scaled by 255 and written as two hex digits, alpha last: 0.2 gives 51, which
    /// is 33.
    /// </summary>
    [Theory]
    [MemberData(nameof(Colours))]
    public void Colours_become_markup_text_with_halves_to_even(float r, float g, float b, float a, string hex) =>
        Assert.Equal(hex, DonateTextUI.ColorToHex(new Color(r, g, b, a)));

    /// <summary>
    /// Both ways of sending, a row and the random button, are refused at 5 of 5, each with its own
    /// tip.
    /// </summary>
    [Fact]
    public void The_quota_shows_at_once_a_full_one_refuses_and_a_reply_moves_it()
    {
        Open(5);
        Assert.Equal("5/5", Ui.textRate!.Value);
        _rig.Tap(Ui.textItemList[0]);
        Ui.OnRandomClick();
        Assert.Empty(Sent());
        Assert.Equal([DonateUI.FullQuotaTip, DonateUI.FullQuotaTip], _rig.Tips());

        // The count is lowered in the role without showing the screen again; the next tap must
        // read it afresh to be let through.
        _rig.Player.Role!.friendList[0].dailyScript = 4;
        _rig.Tap(Ui.textItemList[1]);
        var sent = Assert.Single(Sent());
        // Type 1 is a chosen interaction, and its one id is that of the tapped row.
        Assert.Equal((Star, 1), (sent.friendId, sent.type));
        Assert.Equal([2], sent.id);
        _rig.Reply(2067, new ResponseGivePresent { friendId = Star, dailyItem = -1, dailyScript = 5, value = 1, single = { -3 } });
        Assert.Equal("5/5", Ui.textRate.Value);
        Assert.Equal(1f, Ui.sliderFriend!.Value);
    }

    /// <summary>
    /// Type 3 leaves the choice out of the request: no id is sent, only the friend.
    /// </summary>
    [Fact]
    public void Random_sends_type_three_without_ids_and_another_friend_shows_their_quota()
    {
        Open(0);
        _rig.Tap(_rig.FriendRow(Ui, Moon));
        Assert.Equal("1/5", Ui.textRate!.Value);
        _rig.Tap(Ui.GameObject.Transform.Find("RandomButton")!.GameObject);
        var sent = Assert.Single(Sent());
        Assert.Equal((Moon, 3), (sent.friendId, sent.type));
        Assert.Empty(sent.id ?? []);
        _rig.Tap(Ui.Transform.Find("BackButton")!.GameObject);
        Assert.False(Ui.GameObject.ActiveSelf);
        Assert.Equal("click_off", _rig.Sounds[^1]);
    }

    /// <summary>
    /// No friend has id 0 and this screen has not been opened before, so there is nobody to send
    /// to, by either path.
    /// </summary>
    [Fact]
    public void Nothing_is_sent_before_a_friend_was_ever_chosen()
    {
        _rig.GiveRole([Friend(Star, "星星")], []);
        Ui.Show(0);
        Ui.OnRandomClick();
        Ui.OnItemClick(Ui.textItemList[0]);
        Assert.Empty(Sent());
    }
}
