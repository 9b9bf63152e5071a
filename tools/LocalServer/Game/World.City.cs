using protocol;

namespace LocalServer;

// The built-in players at the city station: they stand there from the start, each walks to a new point every few
// seconds, and now and then one leaves and comes back. A job of the world's schedule looks at them, on the world's
// clock, so a test that moves the clock moves them.
public sealed partial class World
{
    /// <summary>Where the walkers go: inside the station's walls, in world units.</summary>
    public const double StationLeft = -5.0, StationRight = 5.0, StationBottom = -1.6, StationTop = 0.9;
    /// <summary>Milliseconds between a walker's steps, and how long one that left stays away.</summary>
    public const int WalkEveryMin = 3000, WalkEveryMax = 6000, AwayMin = 5000, AwayMax = 10000;
    /// <summary>One step in this many is a departure instead.</summary>
    public const int LeaveOneIn = 8;

    sealed class Walker(Account account)
    {
        public readonly Account Account = account;
        public PointDouble Point = new();
        public long NextStep;
        public bool Away;
    }

    readonly List<Walker> _walkers = new();
    readonly Random _walkDice = new(20250310);
    /// <summary>How often the walkers' own times are looked at.</summary>
    public static readonly TimeSpan WalkerLook = TimeSpan.FromMilliseconds(250);

    static readonly HashSet<string> StationRegulars = new(StringComparer.Ordinal) { "builtin_xingxing", "builtin_yueliang", "builtin_xiaoyun" };

    void RegisterCity()
    {
        // The station's three regulars walk here; the other made-up players never come online.
        foreach (var account in _state.Accounts.Where(a => a.BuiltIn && a.Role != null && StationRegulars.Contains(a.Name)))
            _walkers.Add(new Walker(account) { Point = RandomStationPoint(), NextStep = NowMs + Roll(WalkEveryMin, WalkEveryMax) });
        Every(WalkerLook, StepWalkers);
    }

    /// <summary>The walkers whose time has come step, leave or come back; everyone in the city is told.</summary>
    public void StepWalkers()
    {
        lock (_gate)
        {
            if (_stopped) return;
            long now = NowMs;
            foreach (var w in _walkers)
            {
                if (now < w.NextStep) continue;
                if (w.Away)
                {
                    w.Away = false;
                    w.Point = RandomStationPoint();
                    w.NextStep = now + Roll(WalkEveryMin, WalkEveryMax);
                    ToStation(2065, new ReportInAndOutStation { type = 1, passenger = WalkerPassenger(w) });
                }
                else if (_walkDice.Next(LeaveOneIn) == 0)
                {
                    w.Away = true;
                    w.NextStep = now + Roll(AwayMin, AwayMax);
                    ToStation(2065, new ReportInAndOutStation { type = 2, passengerId = w.Account.Role!.id });
                }
                else
                {
                    var from = w.Point;
                    w.Point = RandomStationPoint();
                    w.NextStep = now + Roll(WalkEveryMin, WalkEveryMax);
                    double dx = w.Point.x - from.x, dy = w.Point.y - from.y, length = Math.Sqrt(dx * dx + dy * dy);
                    ToStation(2066, new ReportStationLocation
                    {
                        passengerId = w.Account.Role!.id, point = w.Point, speed = 1,
                        direction = length > 0 ? new PointDouble { x = dx / length, y = dy / length } : new PointDouble(),
                    });
                }
            }
        }
    }

    /// <summary>The walkers at the station now, as a login reply lists them.</summary>
    IEnumerable<Passenger> WalkersAtStation() => _walkers.Where(w => !w.Away).Select(WalkerPassenger);

    Passenger WalkerPassenger(Walker w)
    {
        var passenger = PassengerOf(w.Account);
        passenger.point = new PointDouble { x = w.Point.x, y = w.Point.y };
        return passenger;
    }

    void ToStation(int cmdId, object message)
    {
        foreach (var (account, link) in _online)
            if (account.Role != null) link.Send(cmdId, message);
    }

    PointDouble RandomStationPoint() => new()
    {
        x = Math.Round(StationLeft + _walkDice.NextDouble() * (StationRight - StationLeft), 2),
        y = Math.Round(StationBottom + _walkDice.NextDouble() * (StationTop - StationBottom), 2),
    };

    long Roll(int min, int max) => _walkDice.Next(min, max + 1);
}
