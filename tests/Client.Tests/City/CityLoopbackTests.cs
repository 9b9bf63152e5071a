using System.Numerics;
using Engine;
using LocalServer;
using protocol;

namespace Client.Tests.City;

/// <summary>A server clock that stands still: the built-in walkers stay where they stood at the start.</summary>
sealed class StillClock : TimeProvider
{
    readonly DateTimeOffset _at = DateTimeOffset.UtcNow;
    public override DateTimeOffset GetUtcNow() => _at;
}

/// <summary>
/// Two players in the city against the local server on loopback: the game headless, and a second client speaking
/// frames. Each sees the other walk to the points reported, and the game sees the other player go at logout.
/// </summary>
public sealed class CityLoopbackTests
{
    [Fact]
    public void Each_player_sees_the_other_walk_and_the_walkers_are_there_at_login()
    {
        using var host = new HeadlessHost();
        using var loop = new LoopbackGame(() => host.Step(), o => o with { Time = new StillClock() });
        loop.NewRole("回环");
        var root = UIRoot.Instance!;
        loop.StepUntil(() => root.CityPanel.GameObject.ActiveSelf, "the city after role creation");
        var station = root.CityPanel.station!;
        var me = PlayerData.Instance!.Role!;
        Assert.Equal(3, me.passengers.Count);
        Assert.Equal(me.passengers.Select(p => p.player!.id).Prepend(0), station.listOtherPlayer.Select(p => p.ID));

        using var peer = new FrameClient(loop.Server.Port);
        peer.Ask<ResponseLogin>(new RequestLogin { param = "start_loop_peer" });
        var peerRole = peer.Ask<ResponseRole>(new RequestCreate { roleId = 1, name = "路人" }).role!;
        Assert.Contains(peerRole.passengers, p => p.player!.id == me.id);
        loop.StepUntil(() => station.listOtherPlayer.Exists(p => p.ID == peerRole.id), "the other player arrived");
        var other = (OtherPlayer)station.listOtherPlayer.Find(p => p.ID == peerRole.id)!;

        // The other player walks: the avatar follows to each reported point at a walk.
        foreach (var point in new[] { new Vector2(2, -1), new Vector2(-1, 0.5f) })
        {
            var from = other.StationPosition;
            peer.Send(new RequestStationLocation { point = new PointDouble { x = point.X, y = point.Y }, direction = new PointDouble(), speed = 1 });
            loop.StepUntil(() => other.Moveing, "the move reached the game");
            int frames = 0;
            loop.StepUntil(() => { frames++; return !other.Moveing; }, "the walk ended");
            Assert.True(Vector2.Distance(other.StationPosition, point) < OtherPlayer.Arrived, $"stopped at {other.StationPosition}, not {point}");
            // One unit a second at thirty frames a second.
            Assert.InRange(frames, Vector2.Distance(from, point) * 30 - 4, Vector2.Distance(from, point) * 30 + 4);
        }

        // This player walks right with the arrows: the other one is told where, about once a second.
        var start = station.toy!.StationPosition;
        peer.All<ReportStationLocation>(2066, 0.05);
        host.Input.Tilt = new Vector3(1, -0.5f, 0);
        host.Advance(2.5);
        host.Input.Tilt = null;
        host.Step(2);
        var seen = new List<ReportStationLocation>();
        loop.StepUntil(() => { seen.AddRange(peer.All<ReportStationLocation>(2066, 0.05)); return seen.Exists(r => r.speed == 0); }, "the stop reached the other player");
        Assert.All(seen, r => Assert.Equal(me.id, r.passengerId));
        Assert.InRange(seen.Count(r => r.speed == 1), 2, 3);
        Assert.True(seen[^1].point!.x > start.X + 1.5, $"reported {seen[^1].point!.x} after starting at {start.X}");

        peer.Dispose();
        loop.StepUntil(() => !station.listOtherPlayer.Exists(p => p.ID == peerRole.id), "the other player gone at logout");
        Assert.False(station.toy.IsDestroyed);
    }
}
