using Engine;
using LocalServer;
using protocol;

namespace Client.Tests.Levels;

/// <summary>
/// The main scene headless over the built package, talking to the local game server on loopback: a new role
/// begins level 1, a scripted toy lands on every planet it was given, and the count reply opens level 2.
/// </summary>
public sealed class LevelLoopbackTests
{
    static void StepUntil(HeadlessHost host, Func<bool> done, string what, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
        Assert.True(done(), what);
    }

    [Fact]
    public void A_level_begun_against_the_local_server_and_landed_on_throughout_is_counted_a_success()
    {
        using var session = new LoopbackSession();
        Log.EchoToConsole = false;
        EventDispatcher.Cleanup();
        using var host = new HeadlessHost();
        try
        {
            MainScene.Register();
            host.LoadScene(MainScene.Name);
            StepUntil(host, () => UIRoot.Instance != null && GameMain.Instance != null, "the main scene came up");
            host.Step();

            var login = UIRoot.Instance!.LoginPanel;
            login.inputField.Text = "loop_" + Guid.NewGuid().ToString("N")[..8];
            login.Login();
            StepUntil(host, () => UIRoot.Instance.CreatePanel.GameObject.ActiveSelf, "a new account is asked to create its role");
            Network.Instance!.SendCmd(new RequestCreate { name = "回环", roleId = 1 });
            StepUntil(host, () => PlayerData.Instance?.Role != null, "the role was created");
            Assert.Equal(0, PlayerData.Instance!.Role!.missionId);

            // The toy's own steps stay off: this test lands it by script.
            Prefabs.Register(GameMain.ToyTemplate, parent =>
            {
                var go = new GameObject("Toy", parent);
                go.AddComponent<ToyController>().Enabled = false;
                return go;
            });
            PlayerData.Instance.CurrentLevelID = 1;
            Network.Instance.SendCmd(new RequestBeginMission { missionId = 1 });
            var game = GameMain.Instance!;
            StepUntil(host, () => game.Running && game.toyController != null, "level 1 was built and is running");
            Assert.True(game.TotalBallCount > 0);

            // The scripted toy: every planet the server handed out, in order, as the toy records its landings.
            var toy = game.toyController!;
            toy.listBallRecord.Clear();
            toy.listBallRecord.AddRange(Enumerable.Range(0, game.TotalBallCount));
            EventDispatcher.TriggerEvent(EventDispatcherType.LevelComplete);
            Assert.False(game.Running);
            StepUntil(host, () => PlayerData.Instance.Role!.missionId == 1, "the count reply opened level 2");
            Assert.True(UIRoot.Instance.SettlementPanel.GameObject.ActiveSelf);
        }
        finally { Log.EchoToConsole = true; }
    }
}
