using Engine.Tests;
using System.Numerics;
using Engine;
using LocalServer;
using protocol;

namespace Client.Tests.City;

/// <summary>
/// The hub in a window against the local game server: a new player meets the guide's overlay and goes to the level
/// map through it; back in the city the train arrives while another player walks up in front of a built-in walker.
/// Screenshots go to the test folder's "screenshots".
/// </summary>
public class CityWindowTests
{

    /// <summary>Where a renderer of the avatar stands in the last drawn frame (back to front), or -1.</summary>
    static int DrawnAt(BasePlayer avatar)
    {
        var frame = DrawList.LastFrame;
        for (int i = 0; i < frame.Count; i++)
            if (frame[i].Renderer is SkeletonAnimation s && s.Transform.IsChildOf(avatar.Transform)) return i;
        return -1;
    }

    [Fact]
    public void The_train_arrives_while_a_player_walks_up_in_front_of_a_walker()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        // The server's clock stands still, and so do the built-in walkers: the picture is the same in every run.
        using var window = new MainSceneWindow("city", "city_window", "小路", new StillClock());
        var (host, server, root) = (window.Host, window.Server, UIRoot.Instance!);
        var city = root.CityPanel;
        var station = city.station!;
        window.Until(() => station.listOtherPlayer.Count == 4 && station.toy!.frontSkeletonGraphic != null
            && station.listOtherPlayer.All(p => p is not OtherPlayer o || o.frontSkeletonGraphic != null), "the own avatar and the three walkers", 300);
        Assert.True(city.newBieLevelBlakc!.ActiveSelf, "a new player meets the guide's overlay");
        for (int i = 0; i < 20; i++) host.Frame();
        window.Shot("city-newbie.png");

        window.Tap(city.newBieLevelBlakc.Transform.Find("EnterLevelButton")!.GameObject.GetComponent<Button>()!);
        window.Until(() => root.SelectGameTypePanel.GameObject.ActiveSelf, "the level map through the overlay", 60);
        Assert.Equal(1, PlayerData.Instance!.playerSet.NewbieClickLevel);

        // Another player comes to the city and stops just in front of the first walker.
        var walker = (OtherPlayer)station.listOtherPlayer.First(p => p is OtherPlayer);
        var target = walker.StationPosition - new Vector2(0.25f, 0.3f);
        using var peer = new FrameClient(server.Port);
        peer.Ask<ResponseLogin>(new RequestLogin { param = "start_city_peer" });
        var peerRole = peer.Ask<ResponseRole>(new RequestCreate { roleId = 2, name = "路人" }).role!;
        peer.Send(new RequestStationLocation { point = new PointDouble { x = target.X, y = target.Y }, direction = new PointDouble(), speed = 0 });

        root.ReturnCity();
        window.Until(() => station.listOtherPlayer.Exists(p => p.ID == peerRole.id), "the other player at the station", 120);
        var other = (OtherPlayer)station.listOtherPlayer.Find(p => p.ID == peerRole.id)!;
        window.Until(() => other.frontSkeletonGraphic != null && !other.Moveing && Vector2.Distance(other.StationPosition, target) < 0.1f,
            "the other player's walk to its point", 900);
        // The arrival started when the city showed; a new one now puts the train in the middle of the picture.
        city.Return();
        for (int i = 0; i < 80; i++) host.Frame();
        Assert.True(city.TrainAnimation!.GameObject.ActiveSelf);
        Assert.False(city.imageTrain!.ActiveSelf);
        Assert.True(DrawnAt(other) > DrawnAt(walker), "the lower avatar is drawn over the one behind it");
        Assert.True(DrawnAt(walker) > 0);
        window.Shot("city-train.png");

        window.Until(() => city.imageTrain.ActiveSelf, "the still train after the arrival", 300);
        peer.Dispose();
        window.Until(() => !station.listOtherPlayer.Exists(p => p.ID == peerRole.id), "the other player gone at logout", 300);
    }
}
