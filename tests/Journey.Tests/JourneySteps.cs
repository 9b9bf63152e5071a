using Engine;

namespace Journey.Tests;

/// <summary>The journey's steps, each played through the window and checked on what the player sees.</summary>
public sealed class JourneySteps
{
    readonly WindowDriver d;
    readonly JourneyWorld world;

    public JourneySteps(WindowDriver driver, JourneyWorld world)
    {
        d = driver;
        this.world = world;
    }

    public void UpdateAtStart()
    {
        d.Begin("start scene: the update dialog");
        var ok = d.Shown("OKButton", 600);
        d.Frames(10);
        d.Shot("update-dialog");
        d.Tap(ok);
        d.Begin("start scene: download, then the main scene");
        d.Until("the main scene", () => Scenes.ActiveScene == MainScene.Name, 900);
        Assert.True(File.Exists(Path.Combine(world.ClientData, Paths.Platform, "FileList.txt")), "the update wrote no file list");
    }

    public void Login(string account)
    {
        d.Begin("login panel");
        var field = d.Shown("Account", 900);
        d.Frames(5);
        d.Shot("login");
        d.Tap(field);
        d.Type(account);
        Assert.Equal(account, field.GetComponent<InputField>()!.Text);
        d.Tap("Login");
        d.Begin("login: the role-creation panel");
        d.Shown("CreateUI", 600);
    }

    public void CreateRole(string name)
    {
        d.Begin("role creation");
        var create = d.Shown("CreateUI");
        d.Frames(10);
        d.Tap(WindowDriver.FindShown(create, "RightButton")!);
        var box = WindowDriver.FindShown(create, "InputBox")!;
        d.Tap(box);
        d.Paste(name);
        Assert.Equal(name, box.GetComponent<InputField>()!.Text);
        d.Shot("create-role");
        d.Tap(WindowDriver.FindShown(create, "CreateButton")!);
        d.Begin("role created: the city");
        d.Until("the role in the player model", () => PlayerData.Instance?.Role != null, 600);
        Assert.Equal(name, PlayerData.Instance!.Role!.name);
        d.Shown("CityPanel", 300);
        d.Frames(20);
        d.Shot("city");
    }

    public void OpenLevelMap()
    {
        d.Begin("city: to the level map");
        d.Tap("LevelButton");
        d.Shown("SelectLevelUIEx", 300);
        d.Begin("level map: the newbie guide");
        d.Shown("NewbieBlack", 300);
        var letter = d.Shown("LetterContent", 300);
        d.Frames(20);
        d.Shot("level-map-letter");
        d.Tap(WindowDriver.FindShown(letter, "Close")!);
        Assert.Null(WindowDriver.FindShown("LetterUI"));
        Assert.True(WindowDriver.TextOnScreen("点一下第一关"), "the guide's hint is gone with the letter");
        d.Shot("level-map-guide");
    }

    public void PlayFirstLevel()
    {
        d.Begin("level map: pick level 1");
        int first = LevelTables.Instance.GetAllItem()[0].ID;
        var button = WindowDriver.All().Select(g => g.GetComponent<LevelButton>()).First(b => b != null && b.LevelID == first)!;
        d.Tap(button.GameObject);
        var enter = d.Shown("Enter", 300);
        d.Frames(30);
        d.Shot("level-goal");
        d.Tap(enter);
        d.Begin("level 1: entered");
        d.Shown("MainPanel", 600);
        d.Frames(30);
        d.Shot("level-1-start");
    }
    public void BackToModeScreen() { }
    public void EndlessRun() { }
    public void BackToCity() { }
    public void ReconnectAfterRestart() { }
}
