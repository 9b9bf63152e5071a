/*
 * Watches the server's built-in players through the messages a logged-in player receives. Time
 * moves only when a test advances the manual clock; RunDue then carries out whatever has fallen
 * due, and the player's connection is read for reports of steps (2066) and of entering or leaving
 * (2065). That order has to be kept in each simulated second.
 */
using LocalServer;
using protocol;

namespace Tools.Tests;

/// <summary>The built-in players at the city station, on the server's manual clock.</summary>
public sealed class LocalServerCityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with its own server
    /// and clock.
    /// </summary>
    readonly LocalServerHost _host = new();

    public void Dispose() => _host.Dispose();

    static bool Inside(PointDouble p) =>
        p.x is >= World.StationLeft and <= World.StationRight && p.y is >= World.StationBottom and <= World.StationTop;

    [Fact]
    public void The_built_in_players_stand_at_the_station_walk_every_few_seconds_and_now_and_then_leave_and_come_back()
    {
        var (ann, role) = _host.NewPlayer("ann", "安妮");
        // The list also holds the player who logged in, who is left out by id.
        var builtIns = role.passengers.Where(p => p.player!.id != role.id).ToList();
        Assert.Equal(3, builtIns.Count);
        Assert.All(builtIns, p => Assert.True(Inside(p.point!), $"{p.player!.name} at {p.point!.x}, {p.point.y}"));
        Assert.All(builtIns, p => Assert.NotNull(p.part));
        var ids = builtIns.Select(p => p.player!.id).ToHashSet();

        // Nobody moves before a walker's time has come.
        _host.World.RunDue();
        Assert.True(ann.Quiet(2066, 0.1));

        var moves = new List<ReportStationLocation>();
        var inOut = new List<ReportInAndOutStation>();
        // Stops once both a departure (type 2) and a return (type 1) have been seen, or after 240
        // simulated seconds.
        for (int second = 0; second < 240 && !(inOut.Any(r => r.type == 2) && inOut.Any(r => r.type == 1)); second++)
        {
            _host.Time.Advance(TimeSpan.FromSeconds(1));
            _host.World.RunDue();
            moves.AddRange(ann.All<ReportStationLocation>(2066, 0.02));
            inOut.AddRange(ann.All<ReportInAndOutStation>(2065, 0.02));
        }
        Assert.NotEmpty(moves);
        Assert.All(moves, m => Assert.Contains(m.passengerId, ids));
        Assert.All(moves, m => Assert.True(Inside(m.point!) && m.speed == 1));
        var left = inOut.First(r => r.type == 2);
        Assert.Contains(left.passengerId, ids);
        var back = inOut.First(r => r.type == 1);
        Assert.Equal(left.passengerId, back.passenger!.player!.id);
        Assert.True(Inside(back.passenger.point!));

        // A walker a few seconds apart from its last step: every few seconds, never every frame.
        var firstWalker = moves.GroupBy(m => m.passengerId).OrderByDescending(g => g.Count()).First();
        // WalkEveryMin is in milliseconds. If it were 4000, one walker could take at most 60 steps
        // in 240 seconds.
        Assert.InRange(firstWalker.Count(), 2, 240 / (World.WalkEveryMin / 1000));
    }

    [Fact]
    public void A_walker_away_from_the_station_is_not_listed_at_login()
    {
        var (ann, _) = _host.NewPlayer("ann", "安妮");
        ReportInAndOutStation? left = null;
        for (int second = 0; second < 600 && left == null; second++)
        {
            _host.Time.Advance(TimeSpan.FromSeconds(1));
            _host.World.RunDue();
            left = ann.All<ReportInAndOutStation>(2065, 0.02).FirstOrDefault(r => r.type == 2);
        }
        Assert.NotNull(left);
        // Bob logs in without the clock moving again, so the walker is still away. Finding Ann in
        // his list shows that it is not merely empty.
        var (_, bob) = _host.NewPlayer("bob", "鲍勃");
        Assert.DoesNotContain(bob.passengers, p => p.player!.id == left!.passengerId);
        Assert.Contains(bob.passengers, p => p.player!.name == "安妮");
    }
}
