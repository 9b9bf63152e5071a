using protocol;

namespace Tools.Tests;

/// <summary>The shop's visit: the client names the shop view, and the daily shop task counts it once.</summary>
public sealed class LocalServerShopTests : IDisposable
{
    const int VisitTask = 10009;
    readonly LocalServerHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Showing_the_shop_counts_toward_its_daily_task_up_to_the_target_and_other_views_do_not()
    {
        var (client, role) = _host.NewPlayer("ann", "安妮");
        Assert.Contains(role.dailyTask, t => t.id == VisitTask && t.nowNum == 0);

        client.All<ReportUpdateTask>(2031); // the login's own task
        client.Send(new RequestOperateView { view = "5" });
        Assert.True(client.Quiet(2031));
        client.Send(new RequestOperateView { view = "2" });
        var push = client.Expect<ReportUpdateTask>(2031);
        Assert.Equal((VisitTask, 1L, 0), (push.task!.id, push.task.nowNum, push.task.status));

        // At its target, a second visit pushes nothing; the reward is claimed as any task's.
        client.Send(new RequestOperateView { view = "2" });
        Assert.True(client.Quiet(2031));
        var claim = client.Ask<ResponseFinishTask>(new RequestFinishTask { taskId = VisitTask });
        Assert.Equal(0, claim.errorId);
        Assert.Equal(1, _host.Read("ann", (a, _) => a.Role!.dailyTask.Single(t => t.id == VisitTask).status));
    }
}
