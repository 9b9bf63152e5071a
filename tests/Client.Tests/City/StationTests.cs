using System.Numerics;
using Engine;

namespace Client.Tests.City;

/// <summary>
/// The walking world on the headless host with a stepped clock and a scripted tilt: the own avatar's direction,
/// view and reports, the walls, the other players' arrivals, moves and departures, and the drawing order.
/// </summary>
public class StationTests
{
    /// <summary>
    /// The caller owns the returned rig and has to dispose it. Tests that need no views build a
    /// plain CityRig instead.
    /// </summary>
    static CityRig ShownWithViews()
    {
        var rig = new CityRig();
        rig.Show();
        // The builds (no avatar art here) have ended by now; the stand-in views take their place.
        rig.Host.Step(2);
        CityRig.GiveViews(rig.Toy);
        return rig;
    }

    /// <summary>
    /// Puts the visible view, its facing and the animation on track 0 into one text, so that a
    /// single comparison covers all three. A side view with a negative X scale is mirrored: with
    /// "walk" playing it reads "side left walk". It needs an avatar that has been given views.
    /// </summary>
    static string View(BasePlayer avatar)
    {
        var (front, side) = (avatar.frontSkeletonGraphic!, avatar.rightSkeletonGraphic!);
        // Exactly one view may be active. Equal flags give a text that no test expects, so the
        // failure message names the problem.
        if (front.GameObject.ActiveSelf == side.GameObject.ActiveSelf) return "both or none";
        return front.GameObject.ActiveSelf
            ? "front " + front.State!.GetCurrent(0)!.Animation.Name
            : (side.Transform.LocalScale.X < 0 ? "side left " : "side right ") + side.State!.GetCurrent(0)!.Animation.Name;
    }

    /// <summary>Tilt reading → walk state and view; the rest band is |x| and |2y + 1| both below 0.5.</summary>
    [Theory]
    [InlineData(0f, -0.5f, "idle", "front idel")]
    [InlineData(0.45f, -0.3f, "idle", "front idel")]
    [InlineData(0f, 0f, "backWalk", "side right walk")]
    [InlineData(-0.3f, 0f, "backWalk", "side left walk")]
    [InlineData(0f, -1f, "frontWalk", "front walkfront")]
    [InlineData(1f, -0.5f, "Walk", "side right walk")]
    [InlineData(-1f, -0.5f, "Walk", "side left walk")]
    [InlineData(0.6f, -0.2f, "Walk", "side right walk")]
    [InlineData(-0.6f, -0.8f, "Walk", "side left walk")]
    public void The_tilt_picks_the_walk_and_the_view_and_a_tie_walks_sideways(float x, float y, string state, string view)
    {
        // The vertical reading is 2y + 1, so y = -0.5 is level. For (0.45, -0.3) it is 0.4 and
        // both values are in the rest band. For (0.6, -0.2) it is 0.6, equal to x, and the tie
        // goes to the sideways walk.
        using var rig = ShownWithViews();
        var start = rig.Toy.StationPosition;
        rig.Tilt(x, y);
        rig.Host.Step(3);
        Assert.Equal(state, rig.Toy.actionState.ToString());
        Assert.Equal(view, View(rig.Toy));
        if (state == "idle") Assert.Equal(start, rig.Toy.StationPosition);
        else
        {
            // One thirtieth of the reading a frame, in world units.
            var dir = new Vector2(x, Math.Clamp(y * 2 + 1, -1, 1)) / 30;
            // Three frames hold only two movement steps, since the first frame does not move the
            // avatar yet. For (1, -0.5) that is 2 / 30, about 0.067 units to the right. The clamp
            // keeps the vertical part within one whole reading.
            Assert.Equal(start + dir * 2, rig.Toy.StationPosition, new Vector2Near(0.002f));
        }
    }

    /// <summary>
    /// Compares positions by distance, because the steps add up in floats and the physics may leave
    /// them slightly off.
    /// </summary>
    sealed class Vector2Near(float within) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= within;
        /// <summary>
        /// Points that count as equal must have equal hash codes, and with a tolerance only a
        /// constant can promise that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void The_avatar_reports_before_its_first_step_at_most_once_a_second_while_walking_and_once_at_each_stop()
    {
        using var rig = new CityRig();
        // Lets the clock run before the showing, so the first report is judged at a time other
        // than zero.
        rig.Host.Advance(2);
        rig.Show();
        var first = Assert.Single(rig.TakeReports());
        Assert.Equal((0.0, 0.0, 0.0), (first.speed, first.direction!.x, first.direction.y));
        Assert.Equal(rig.Toy.StationPosition.Y, (float)first.point!.y, 0.001f);

        rig.Tilt(1, -0.5f);
        rig.Host.Advance(3.5);
        var walking = rig.TakeReports();
        // With at most one report a second, 3.5 seconds hold four if the first comes as the walk
        // starts, or three if it has to wait out the second begun by an earlier report.
        Assert.InRange(walking.Count, 3, 4);
        // The tilt y of -0.5 is level, so the direction is purely sideways.
        Assert.All(walking, r => Assert.Equal((1.0, 1.0, 0.0), (r.speed, r.direction!.x, r.direction.y)));
        Assert.True(walking[^1].point!.x > walking[0].point!.x);

        rig.Tilt(0, -0.5f);
        // Thirty frames are a full second, enough for a repeated rest report to show up if the
        // avatar sent one.
        rig.Host.Step(30);
        var stop = Assert.Single(rig.TakeReports());
        Assert.Equal(0.0, stop.speed);
        // The stop reports a thirtieth of the rest reading past where the avatar stands.
        Assert.Equal(rig.Toy.StationPosition.X, (float)stop.point!.x, 0.001f);
    }

    /// <summary>
    /// Each pair drives straight at its wall. The upper and lower walls use y = 0 and y = -1, which
    /// read as +1 and -1, and the side walls keep the level -0.5.
    /// </summary>
    public static TheoryData<string, float, float> Walls => new()
    {
        { "UpCollider", 0, 0 },
        { "DownCollider", 0, -1 },
        { "LeftCollider", -1, -0.5f },
        { "RightCollider", 1, -0.5f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Walking_into_a_wall_rests_with_one_report_then_stays_quiet_while_the_body_still_steps_on(string wall, float x, float y)
    {
        using var rig = ShownWithViews();
        var side = BasePlayer.SideOf(wall);
        rig.Tilt(x, y);
        // Allows up to 360 frames, which is 12 seconds of walking. HasFlag is used because the
        // sides are flags, and touching one wall does not rule out another.
        Assert.True(rig.Host.StepUntil(() => rig.Toy.colliderSide.HasFlag(side), 30 * 12), $"never touched the {wall}");
        Assert.Equal(BasePlayer.ActionState.idle, rig.Toy.actionState);
        // Takes away the reports of the walk and the stop, so that only what is sent while
        // pressing against the wall can be counted next.
        rig.TakeReports();
        // Two seconds are longer than the report interval, so an avatar that still took itself for
        // walking would report within them.
        rig.Host.Step(60);
        Assert.Empty(rig.TakeReports());
        Assert.Equal(BasePlayer.ActionState.idle, rig.Toy.actionState);
        Assert.Equal("front idel", View(rig.Toy));
        // The wall holds the body where it is.
        Assert.True(Station.WalkArea.Contains(rig.Toy.StationPosition) || Vector2.Distance(rig.Toy.StationPosition, Clamp(rig.Toy.StationPosition)) < 0.3f);

        // Turning back walks again; the side clears once the contact ends.
        rig.Tilt(-x, x == 0 ? -1 - y : y);
        // The tilt is mirrored around its rest reading: for the upper wall y goes from 0 to -1 - 0
        // = -1, for the lower from -1 to 0, and for the side walls only x changes sign. The frames
        // give the body time to move clear of the contact.
        rig.Host.Step(20);
        Assert.NotEqual(BasePlayer.ActionState.idle, rig.Toy.actionState);
        Assert.False(rig.Toy.colliderSide.HasFlag(side));
    }

    /// <summary>
    /// The nearest point of the walk area, so the distance to it tells how far outside the avatar
    /// stands.
    /// </summary>
    static Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Station.WalkArea.Min, Station.WalkArea.Max);

    [Fact]
    public void Only_the_four_walls_mark_a_side_and_a_contact_that_ends_clears_it()
    {
        using var rig = ShownWithViews();
        var post = new GameObject("Lamp", rig.Station.Transform);
        // Placed right on the avatar so that the two are certain to overlap, which leaves the name
        // as the reason no side is marked.
        post.Transform.LocalPosition = rig.Toy.Transform.LocalPosition;
        post.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        rig.Host.Step(3);
        Assert.Equal(BasePlayer.ColliderSide.None, rig.Toy.colliderSide);
        GameObject.Destroy(post);

        // A contact that ends before a lasting step leaves its side clear (it is never flipped on).
        var wall = new GameObject("LeftCollider", rig.Station.Transform);
        // This one carries the name of a real wall, so its contact is of the kind that can mark a
        // side.
        wall.Transform.LocalPosition = rig.Toy.Transform.LocalPosition;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.05f, 0.05f);
        rig.Host.Step();
        // Switching the object off after a single step ends the contact early; the two steps that
        // follow let the end be handled.
        wall.SetActive(false);
        rig.Host.Step(2);
        Assert.Equal(BasePlayer.ColliderSide.None, rig.Toy.colliderSide);
    }

    [Fact]
    public void Showing_brings_the_avatars_in_line_with_the_passengers_and_keeps_the_own_one()
    {
        using var rig = new CityRig();
        // Passenger 11 is in the list twice and must still get only one avatar.
        rig.Player.Role!.passengers.AddRange([CityRig.Passenger(11, 1, 0), CityRig.Passenger(12, -1, 0.5), CityRig.Passenger(11, 2, 0)]);
        rig.Show();
        Assert.Equal([0, 11, 12], rig.Station.listOtherPlayer.Select(p => p.ID));
        Assert.Equal(new Vector2(-1, 0.5f), rig.Other(12).StationPosition);
        Assert.Equal("P12", rig.Other(12).textName!.Value);

        // While hidden the station still hears arrivals and departures; the next showing mends what it missed.
        rig.City.GameObject.SetActive(false);
        // The list now loses 11 and gains 13 without any event, while 14 arrives by event but is
        // not in the list. This makes the two sources disagree in both directions.
        rig.Player.Role.passengers.RemoveAll(p => p.player!.id == 11);
        rig.Player.Role.passengers.Add(CityRig.Passenger(13));
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnter, CityRig.Passenger(14));
        rig.Show();
        // The passenger list decides at the showing: 11 and 14 go, 13 is added and 12 stays.
        Assert.Equal([0, 12, 13], rig.Station.listOtherPlayer.Select(p => p.ID));
        // The own avatar has to be the same object as before, not a new one with id 0.
        Assert.Same(rig.Toy, rig.Station.listOtherPlayer[0]);
    }

    [Fact]
    public void A_name_stands_higher_over_a_hat_for_the_own_avatar_and_the_others()
    {
        using var rig = new CityRig();
        // part2 is the hat. The own avatar takes its outfit from cupboard 0 of its role, while the
        // others bring theirs in the passenger record, so both sources are covered.
        rig.Player.Role!.roleList.Add(new protocol.RoleDress { id = 1, cupboardList = { new protocol.Cupboard { id = 0, partList = new protocol.Part { part2 = 1103 } } } });
        var hatted = CityRig.Passenger(41);
        hatted.part!.part2 = 1103;
        rig.Player.Role.passengers.AddRange([hatted, CityRig.Passenger(42)]);
        rig.Show();
        float Height(BasePlayer p) => p.textName!.Transform.LocalPosition.Y;
        Assert.Equal((BasePlayer.NameHeightOverHat, BasePlayer.NameHeightOverHat, BasePlayer.NameHeight), (Height(rig.Toy), Height(rig.Other(41)), Height(rig.Other(42))));

        // The hat comes off: the next arrival of the same player brings the name down again.
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnter, CityRig.Passenger(41));
        rig.Host.Step();
        Assert.Equal(BasePlayer.NameHeight, Height(rig.Other(41)));
    }

    [Fact]
    public void Arrivals_replace_departures_remove_every_avatar_of_the_player_and_id_zero_or_strangers_change_nothing()
    {
        using var rig = new CityRig();
        rig.Show();
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnter, CityRig.Passenger(21, 1, 0));
        // The reference is kept from before the second arrival, to show that the old avatar is
        // destroyed and not just moved to the new point.
        var first = rig.Other(21);
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnter, CityRig.Passenger(21, 2, 0));
        rig.Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(new Vector2(2, 0), rig.Other(21).StationPosition);
        // A passenger without a player reads as id 0, which belongs to the own avatar, so no
        // avatar may be added for it.
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnter, new protocol.Passenger());
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnter, new protocol.Passenger { player = new protocol.Player { id = 22 }, point = new protocol.PointDouble { x = double.NaN } });
        // A point that is not a number is replaced by the origin, and the player still enters.
        Assert.Equal(Vector2.Zero, rig.Other(22).StationPosition);

        // A departure without a player id reads 0: the own avatar stays, as it does for a move of id 0.
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerExit, 0);
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerMove, 0, new Vector3(3, 0, 0));
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerExit, 99);
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerMove, 99, new Vector3(3, 0, 0));
        // Player 21 exists, so here the target itself is what gets the move refused. If it were
        // accepted, the position would become NaN as well.
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerMove, 21, new Vector3(float.NaN, 0, 0));
        rig.Host.Step();
        Assert.Equal([0, 21, 22], rig.Station.listOtherPlayer.Select(p => p.ID));
        Assert.False(rig.Toy.IsDestroyed);
        Assert.False(rig.Other(21).Moveing);

        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerExit, 21);
        // The second departure finds no avatar left and must pass without an error.
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerExit, 21);
        Assert.Equal([0, 22], rig.Station.listOtherPlayer.Select(p => p.ID));
    }

    [Fact]
    public void Another_player_walks_a_unit_a_second_to_the_reported_point_and_rests_within_a_tenth_of_it()
    {
        using var rig = ShownWithViews();
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnter, CityRig.Passenger(31, -2, 0));
        // The step lets the new avatar's build end before the views are given, and the one after
        // it lets the avatar set them to its resting state.
        rig.Host.Step();
        var other = rig.Other(31);
        CityRig.GiveViews(other);
        rig.Host.Step();
        Assert.Equal(BasePlayer.ActionState.idle, other.actionState);

        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerMove, 31, new Vector3(0, 0, 0));
        rig.Host.Step(30);
        // One second at one unit a second leads from -2 to about -1. The tolerance of 0.05 leaves
        // room for one frame, which is a thirtieth of a unit.
        Assert.Equal(-1, other.StationPosition.X, 0.05f);
        Assert.Equal("side right walk", View(other));
        rig.Host.Step(30);
        Assert.False(other.Moveing);
        // The walk ends as soon as the distance falls below Arrived, so the avatar stops just
        // short of the point and is not set onto it.
        Assert.True(Vector2.Distance(other.StationPosition, Vector2.Zero) < OtherPlayer.Arrived);
        Assert.Equal("front idel", View(other));

        // Down and up the screen it walks in its front view.
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerMove, 31, new Vector3(0, -1, 0));
        rig.Host.Step(5);
        Assert.Equal("front walkfront", View(other));
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerMove, 31, new Vector3(0, 1, 0));
        rig.Host.Step(5);
        // The own avatar shows its side view when it walks up the screen, so the two kinds of
        // avatar differ here.
        Assert.Equal("front walkback", View(other));

        // A point closer than a tenth: rest at the next step without moving.
        var here = other.StationPosition;
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerMove, 31, new Vector3(here.X + 0.05f, here.Y, 0));
        rig.Host.Step();
        Assert.False(other.Moveing);
        // Compared without a tolerance, because even one small step toward the point would be
        // wrong.
        Assert.Equal(here, other.StationPosition);
        Assert.Equal(BasePlayer.ActionState.idle, other.actionState);
    }

    [Fact]
    public void Avatars_lower_on_the_screen_are_drawn_over_higher_ones_and_ties_take_neighbouring_orders()
    {
        using var rig = ShownWithViews();
        // The x positions are id - 42, that is -1, 0 and 1, so the two walkers that share a height
        // still stand apart.
        foreach (var (id, y) in new[] { (41, 1f), (42, -1.5f), (43, -1.5f) })
            EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnter, CityRig.Passenger(id, id - 42, y));
        rig.Host.Step();
        foreach (var id in new[] { 41, 42, 43 }) CityRig.GiveViews(rig.Other(id));
        // Needed after the views are given, so that they receive their sorting orders before these
        // are read.
        rig.Host.Step();

        int Order(BasePlayer p) => p.frontSkeletonGraphic!.SortingOrder;
        // The own avatar stands at y -1.0, between the first walker and the two at -1.5.
        Assert.Equal(6, Order(rig.Other(41)));
        Assert.Equal(7, Order(rig.Toy));
        // The orders are sorted before the comparison, because which of the two tied walkers comes
        // first is left open.
        Assert.Equal([8, 9], new[] { Order(rig.Other(42)), Order(rig.Other(43)) }.Order());

        // In the drawn frame a lower avatar's name and views come after everything of a higher one.
        var frame = DrawList.CollectFrame(null).Where(i => i.Renderer != null).Select(i => i.Renderer!).ToList();
        // The frame list is in drawing order. If the last renderer of the higher avatar comes
        // before the first of the lower one, no part of the two can be mixed.
        int Last(BasePlayer p) => frame.FindLastIndex(r => r.Transform.IsChildOf(p.Transform));
        int First(BasePlayer p) => frame.FindIndex(r => r.Transform.IsChildOf(p.Transform));
        Assert.True(Last(rig.Other(41)) < First(rig.Toy));
        Assert.True(Last(rig.Toy) < First(rig.Other(42)) && Last(rig.Toy) < First(rig.Other(43)));
    }
}
