/*
 * Plays levels and endless runs the way a client does: begin a run, then send a count of what was
 * done, which the server checks against the run it has on record. Rewards, experience and the next
 * open level come out of that count. The second class checks the order of frames on one
 * connection, where the reply to a request must come before the task progress it caused. Endless
 * runs depend on time, so those cases move the host's manual clock between begin and count.
 */
using LocalServer;
using protocol;

namespace Tools.Tests;

public class LocalServerLevelTests : IDisposable
{
    readonly LocalServerHost _host = new();
    readonly FrameClient _client;

    public LocalServerLevelTests() => (_client, _) = _host.NewPlayer("lena", "莉娜");

    public void Dispose()
    {
        _client.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Coordinates arrive in hundredths of a unit, so planets at x 400 and 700 on the same height
    /// are 3 units apart.
    /// </summary>
    static float Distance(BigBall a, BigBall b)
    {
        float dx = (b.ball!.ball!.p!.x - a.ball!.ball!.p!.x) / 100f, dy = (b.ball.ball.p.y - a.ball.ball.p.y) / 100f;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    [Fact]
    public void The_first_level_of_a_new_role_is_flat_hoppable_and_costs_stamina()
    {
        var begin = _client.Ask<ResponseBeginMission>(new RequestBeginMission { missionId = 1 });
        Assert.Equal(0, begin.errorId);
        Assert.NotEmpty(begin.bigBall);
        Assert.All(begin.bigBall, b => Assert.Equal(400, b.ball!.ball!.p!.y));
        // Skill 999 marks the time planets, which belong to endless runs.
        Assert.All(begin.bigBall, b => Assert.NotEqual(999, b.skillId));
        for (int i = 1; i < begin.bigBall.Count; i++)
        {
            float d = Distance(begin.bigBall[i - 1], begin.bigBall[i]);
            // Neighbours in the list must lie within one hop of each other, neither too close nor
            // too far.
            Assert.InRange(d, 2.7f, 3.2f);
        }
        // The reply's action is the stamina left after the level's cost, not the cost itself.
        Assert.Equal(_host.World.Tables.Decision.physical_max - _host.World.Tables.Decision.reduce, begin.action);
    }

    [Fact]
    public void A_level_beyond_the_next_open_one_is_refused()
    {
        // A new role may play level 1 only, and level 3 would skip the second.
        Assert.Equal(World.MissionError, _client.Ask<ResponseBeginMission>(new RequestBeginMission { missionId = 3 }).errorId);
    }

    [Fact]
    public void Landing_on_every_planet_wins_and_opens_the_next_level_with_new_totals()
    {
        var begin = _client.Ask<ResponseBeginMission>(new RequestBeginMission { missionId = 1 });
        // The record names planets by their index in the list from the begin reply, here each of
        // them once.
        var record = Enumerable.Range(0, begin.bigBall.Count).ToList();
        var count = _client.Ask<ResponseCountMission>(new RequestCountMission { missionId = 1, isTimeOut = false, ballIds = record });
        Assert.True(count.isSuccess);
        Assert.Equal([World.Gold], count.showItem.Select(i => i.id));
        Assert.Equal(1, count.missionId);
        Assert.Contains(count.item, i => i.id == World.Gold);
        Assert.True(count.exp > 0);
        Assert.Equal(0, _client.Ask<ResponseBeginMission>(new RequestBeginMission { missionId = 2 }).errorId);
    }

    [Fact]
    public void A_made_up_record_scores_nothing_it_was_not_given()
    {
        var begin = _client.Ask<ResponseBeginMission>(new RequestBeginMission { missionId = 1 });
        // The two last entries match no planet of the level, and the repeats may not stand in for
        // planets never reached.
        var junk = Enumerable.Repeat(0, 500).Concat([9999, -5]).ToList();   // one planet "landed on" 500 times
        var count = _client.Ask<ResponseCountMission>(new RequestCountMission { missionId = 1, ballIds = junk });
        Assert.False(count.isSuccess);
        Assert.Equal(0, count.missionId);
        // A count with no run behind it is refused.
        Assert.Equal(World.MissionError, _client.Ask<ResponseCountMission>(new RequestCountMission { missionId = 1, ballIds = [] }).errorId);
    }

    [Fact]
    public void An_endless_run_gives_time_planets_more_planets_on_request_and_bounds_the_reported_score()
    {
        var start = _client.Ask<ResponseBeginEndless>(new RequestBeginEndless { endlessId = 1, type = 1 });
        Assert.Equal((0, 1), (start.errorId, start.type));
        Assert.Contains(start.bigBall, b => b.skillId == 999);
        // Type 1 starts a run and type 2 asks for more planets within it.
        var more = _client.Ask<ResponseBeginEndless>(new RequestBeginEndless { endlessId = 1, type = 2 });
        Assert.Equal((0, 2), (more.errorId, more.type));
        Assert.NotEmpty(more.bigBall);

        _host.Time.Advance(TimeSpan.FromSeconds(30));
        // The time claimed agrees with the clock, so it is the score, far beyond what 30 seconds
        // allow, that is refused.
        var cheat = _client.Ask<ResponseCountEndless>(new RequestCountEndless { endlessId = 1, totalTime = 30, totalIntegral = 10_000_000 });
        Assert.Equal(World.ProtoError, cheat.errorId);

        // A new run is begun so that the fair count has its own 30 seconds behind it.
        _client.Ask<ResponseBeginEndless>(new RequestBeginEndless { endlessId = 1, type = 1 });
        _host.Time.Advance(TimeSpan.FromSeconds(30));
        var fair = _client.Ask<ResponseCountEndless>(new RequestCountEndless { endlessId = 1, totalTime = 30, totalIntegral = 120 });
        Assert.Equal(0, fair.errorId);
        Assert.Contains(fair.showItem, i => i.id == World.Gold);
        Assert.Equal(120, _host.Read("lena", (a, _) => a.Role!.totalEndless));
    }

    [Fact]
    public void Without_stamina_no_run_starts()
    {
        // Spends the whole bar of a fresh role, so neither kind of run can be paid for.
        _host.Edit("lena", (a, l) => _host.World.TrySpendStamina(a, l, _host.World.Tables.Decision.physical_max));
        Assert.Equal(World.ActionFull, _client.Ask<ResponseBeginMission>(new RequestBeginMission { missionId = 1 }).errorId);
        Assert.Equal(World.ActionFull, _client.Ask<ResponseBeginEndless>(new RequestBeginEndless { endlessId = 1, type = 1 }).errorId);
    }
}

/// <summary>Task progress that a request causes reaches the client after that request's reply, which sets the role up.</summary>
public sealed class LocalServerPushOrderTests : IDisposable
{
    readonly LocalServerHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares the last arrival of the reply with the first push, so [2002, 2031, 2031] passes and
    /// a single 2031 ahead of the reply fails.
    /// </summary>
    static void RepliedBeforeProgress(FrameClient client, int replyId)
    {
        // Collecting the pushes first makes sure that they have arrived before the order is
        // examined.
        Assert.NotEmpty(client.All<ReportUpdateTask>(2031));
        int reply = client.Arrivals.LastIndexOf(replyId), firstPush = client.Arrivals.IndexOf(2031);
        Assert.True(reply >= 0 && reply < firstPush, $"frames arrived as [{string.Join(", ", client.Arrivals)}]");
    }

    [Fact]
    public void Role_creation_and_a_won_level_reply_first_and_push_their_task_progress_after()
    {
        var (client, _) = _host.NewPlayer("ivo", "伊沃");
        RepliedBeforeProgress(client, 2002);

        // The pushes from role creation would otherwise count as the first ones and stand before
        // the level's reply.
        client.Arrivals.Clear();
        var begin = client.Ask<ResponseBeginMission>(new RequestBeginMission { missionId = 1 });
        var record = Enumerable.Range(0, begin.bigBall.Count).ToList();
        Assert.True(client.Ask<ResponseCountMission>(new RequestCountMission { missionId = 1, ballIds = record }).isSuccess);
        RepliedBeforeProgress(client, 2011);
    }
}
