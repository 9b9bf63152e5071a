using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>
/// The main scene headless over the built package, talking to the local game server on loopback: a new role
/// begins level 1, a scripted toy lands on every planet it was given, and the count reply opens level 2.
/// </summary>
public sealed class LevelLoopbackTests
{
    [Fact]
    public void A_level_begun_against_the_local_server_and_landed_on_throughout_is_counted_a_success()
    {
        using var loop = new MainSceneLoopback("loop", "回环");
        Assert.Equal(0, loop.Player.Role!.missionId);

        MainSceneLoopback.ScriptedToy();
        loop.Player.CurrentLevelID = 1;
        Network.Instance!.SendCmd(new RequestBeginMission { missionId = 1 });
        var game = GameMain.Instance!;
        loop.StepUntil(() => game.Running && game.toyController != null, "level 1 was built and is running");
        Assert.True(game.TotalBallCount > 0);

        // The scripted toy: every planet the server handed out, in order, as the toy records its landings.
        var toy = game.toyController!;
        toy.listBallRecord.Clear();
        toy.listBallRecord.AddRange(Enumerable.Range(0, game.TotalBallCount));
        EventDispatcher.TriggerEvent(EventDispatcherType.LevelComplete);
        Assert.False(game.Running);
        loop.StepUntil(() => loop.Player.Role!.missionId == 1, "the count reply opened level 2");
        Assert.True(loop.Root.SettlementPanel.GameObject.ActiveSelf);
    }
}
