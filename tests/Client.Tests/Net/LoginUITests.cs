/*
 * Takes the login panel from typed account to sent login frame, over links whose events the test
 * raises by hand. Pressing the button creates a link through the replaced client factory; the
 * login leaves when that link reports connected, and a refusal or a failed connect brings the
 * panel back. Frames sent are read from the fake link, and messages to the player from the rig's
 * tips. Received data and errors need a host step before the panel shows their effect.
 */
using Engine;
using protocol;
using ProtoBuf;

namespace Client.Tests.Net;

/// <summary>The login panel over a fake link: the player types an account and presses the button.</summary>
public class LoginUITests : IDisposable
{
    readonly HandlerRig _rig = new(loggedIn: false, withNetwork: true);
    readonly LoginUI _login;

    public LoginUITests()
    {
        _login = LoginUI.Build(_rig.Screens.floatWinRoot.Transform.Parent!);
        _rig.Screens.LoginPanel = _login;
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The field has to be active before the text is typed, and the step lets it take the input in.
    /// </summary>
    void TypeAccount(string account)
    {
        _login.inputField.ActivateInputField();
        _rig.Host.Input.Type(account);
        _rig.Host.Step();
    }

    void PressLogin() => _login.buttonLogin.GetComponent<Button>()!.Click();

    /// <summary>
    /// Bytes 1 to 4 hold the command id, high byte first, and the body starts at byte 9. For 1001
    /// the last two id bytes are 3 and 233: 3 * 256 + 233.
    /// </summary>
    static IEnumerable<string?> LoginsSent(FakeTcpClient link) => link.Sent
        .Where(f => ((f[1] << 24) | (f[2] << 16) | (f[3] << 8) | f[4]) == 1001)
        .Select(f => Serializer.Deserialize<RequestLogin>(f.AsSpan(9)).param);

    /// <summary>
    /// Waiting and Idle each check all four parts of the panel. They are not opposites: a
    /// half-switched panel is neither.
    /// </summary>
    bool Waiting => _login.bLogin && _login.textTip.ActiveSelf && !_login.buttonLogin.ActiveSelf && !_login.inputField.GameObject.ActiveSelf;

    bool Idle => !_login.bLogin && !_login.textTip.ActiveSelf && _login.buttonLogin.ActiveSelf && _login.inputField.GameObject.ActiveSelf;

    [Fact]
    public void The_panel_shows_the_title_the_input_and_the_button()
    {
        var texts = _login.GameObject.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value);
        Assert.Equal(["星球跳跳", "登 录", "正在连接…"], texts);
        Assert.Equal("请输入账号", ((Label)_login.inputField.Placeholder!).Text);
        Assert.True(Idle);
    }

    [Fact]
    public void An_empty_account_is_told_and_connects_nothing()
    {
        PressLogin();
        Assert.Equal(["请输入账号"], _rig.Tips);
        // The link is created by the press and not with the panel, so an empty account must leave
        // this list empty.
        Assert.Empty(FakeTcpClient.Made);
        Assert.True(Idle);
    }

    [Fact]
    public void The_login_goes_out_once_from_the_connected_event_and_never_on_a_reconnection()
    {
        TypeAccount("player1");
        PressLogin();
        Assert.True(Waiting);
        PressLogin();                                    // a login is under way: nothing more
        _login.Login();
        var link = Assert.Single(FakeTcpClient.Made);
        Assert.True(link.ConnectCalled);

        link.Accept();                                   // the connection's own handler ran first, so it goes out at once
        Assert.Equal(["start_player1"], LoginsSent(link));
        link.Accept();                                   // a second connected event of the same link sends nothing more
        Assert.Single(LoginsSent(link));

        // The frame between connecting and dropping lets the main thread take in the connected
        // state first.
        _rig.Host.Step();
        link.PeerClosed();                               // the link drops; the reconnection is a new connection
        var again = FakeTcpClient.Made[^1];
        Assert.NotSame(link, again);
        again.Accept();
        // The new link opens with command 1200 in place of the login, while the panel goes on
        // waiting.
        Assert.Equal([1200], again.SentIds);
        Assert.Empty(LoginsSent(again));
        Assert.True(Waiting);
        Assert.DoesNotContain(_rig.Fixture.Logged, l => l.Contains("player1")); // the account is a request body
    }

    [Fact]
    public void A_refused_login_brings_the_panel_back_and_a_retry_logs_in_on_a_new_connection()
    {
        TypeAccount("player1");
        PressLogin();
        var first = FakeTcpClient.Made.Single();
        first.Accept();
        _rig.Host.Step();

        // The refusal comes as an ordinary frame with an error code and is handled in the next
        // step, not on arrival.
        first.Receive(HandlerTests.Frame(2001, new ResponseLogin { errorId = (int)ErrorCode.ACCOUNTERROR, timeStamp = "0" }));
        _rig.Host.Step();
        Assert.True(Idle);
        Assert.Contains("登录失败", _rig.Tips);

        PressLogin();
        Assert.True(Waiting);
        var second = FakeTcpClient.Made[^1];
        Assert.NotSame(first, second);
        second.Accept();
        Assert.Equal(["start_player1"], LoginsSent(second));
        // The retry must not reuse the old link: it still holds just its one login.
        Assert.Single(LoginsSent(first));
    }

    [Fact]
    public void The_login_is_the_first_frame_even_when_frames_run_while_the_connection_comes_up()
    {
        TypeAccount("player1");
        PressLogin();
        var link = FakeTcpClient.Made.Single();
        // A frame runs before the first connected handler and after each one, giving other traffic
        // every chance to get ahead of the login.
        link.AcceptInterleaved(() => _rig.Host.Step());
        // Lets enough time pass for the frames with id 0 to follow, so the order can be compared.
        _rig.Host.Advance(6);
        Assert.Equal([1001, 0, 0], link.SentIds.Take(3));
    }

    [Fact]
    public void A_failed_first_connect_says_the_server_cannot_be_reached_and_brings_the_panel_back()
    {
        TypeAccount("player1");
        PressLogin();
        FakeTcpClient.Made.Single().Refuse();
        _rig.Host.Step();
        Assert.True(Idle);
        Assert.Equal(["无法连接服务器，请稍后再试"], _rig.Tips);

        // The typed account is still in the field, so a second press is enough to try again on a
        // new link.
        PressLogin();
        Assert.Equal(2, FakeTcpClient.Made.Count);
        Assert.True(Waiting);
    }
}
