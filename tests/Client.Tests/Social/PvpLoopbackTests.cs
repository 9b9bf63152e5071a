using Engine;

namespace Client.Tests.Social;

/// <summary>
/// The main scene headless against the local game server: the lobby fills by itself, a created room fills with bots
/// who get ready, the player moves seat and gets ready, start shows for the master; then back to the lobby and the city.
/// </summary>
public sealed class PvpLoopbackTests
{
    [Fact]
    public void A_room_created_in_the_lobby_fills_with_ready_bots_and_the_master_sees_start()
    {
        using var host = new HeadlessHost();
        Play(() => host.Step(), null);
    }

    /// <summary>The same play in a window, with a screenshot of the lobby and of the full, ready room.</summary>
    [Fact]
    public void The_lobby_and_a_full_ready_room_drawn_in_a_window()
    {
        if (!Engine.Tests.WindowTestSupport.RequireDisplay()) return;
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        using var host = new WindowHost("pvp", 1280, 720, resizable: false) { Unthrottled = true };
        Play(host.Frame, name =>
        {
            for (int i = 0; i < 3; i++) host.Frame();
            WindowHost.SaveScreen(Path.Combine(dir, name + ".png"));
        });
    }

    static void Play(Action frame, Action<string>? shot)
    {
        // Short bot delays, not zero: the bots still sit down and get ready one after another.
        using var game = new LoopbackGame(frame, o => o with { RoomBotDelay = TimeSpan.FromSeconds(0.3) });
        var root = UIRoot.Instance!;
        int me = game.NewRole("对战").id;

        // A player past the first level's guide, who may open the multiplayer tab.
        PlayerData.Instance!.playerSet.NewBie = false;
        root.ShowSelectLevelUI();
        root.SelectGameTypePanel.OnMultiClick();
        var lobby = root.PVPPanel;
        Assert.True(lobby.GameObject.ActiveSelf);
        Assert.False(root.SelectGameTypePanel.goSingle!.ActiveSelf);
        game.StepUntil(() => lobby.listRoom.Count >= 4, "the lobby filled without asking");
        Assert.Contains(lobby.listRoom, r => r.isPassword);
        Assert.Contains(lobby.listRoom, r => r.isPlaying);
        shot?.Invoke("pvp-lobby");

        lobby.OnOpenCreatRoomUIClick();
        lobby.inputFieldRoomName!.Text = "一起跳";
        lobby.OnCreateRoomClick();
        var room = root.RoomPanel;
        game.StepUntil(() => room.GameObject.ActiveSelf, "the created room opened");
        Assert.False(lobby.GameObject.ActiveSelf);
        room.OnPlayerItemClick(room.teamTwo[1]);
        game.StepUntil(() => room.teamTwo[1].PlayerID == me, "the player moved to team 2 seat 2");
        Assert.True(room.teamTwo[1].isMaster);

        game.StepUntil(() => room.listPlayer.Count(s => !s.isEmpty && s.isReady) == 3, "three bots sat down and got ready");
        Assert.False(room.goStart!.ActiveSelf);
        room.OnReadyClick();
        game.StepUntil(() => room.goStart!.ActiveSelf, "start shows for the master once all four are ready");
        Assert.False(room.goReady!.ActiveSelf);
        shot?.Invoke("pvp-room-ready");

        room.OnExitClick();
        game.StepUntil(() => lobby.GameObject.ActiveSelf && !room.GameObject.ActiveSelf, "leaving opened the lobby");
        lobby.OnExitClick();
        Assert.True(root.CityPanel.GameObject.ActiveSelf);
        Assert.False(root.SelectGameTypePanel.GameObject.ActiveSelf);
    }
}
