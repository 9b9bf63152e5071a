using Engine;
using Engine.Tests;

namespace Client.Tests.Economy;

/// <summary>
/// In a window against the local server: the bag with the More panel of star candy open, then crafting a key while
/// the fragments fly into the result. Both are written to the screenshots folder for a person to look at.
/// </summary>
public sealed class BagWindowTests
{
    [Fact]
    public void The_bag_with_its_More_panel_and_crafting_with_its_materials_flying()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        using var host = new WindowHost("bag", 1280, 720, resizable: false);
        host.Unthrottled = true;
        using var s = new BagSession(host.Frame, host.Script, () => { });
        void Shot(string name)
        {
            var path = Path.Combine(WindowTestSupport.ScreenshotDir, name);
            File.Delete(path);
            host.ScreenshotAfter(path, Time.FrameCount + 1);
            s.Frames(2);
            Assert.True(File.Exists(path), path);
        }

        s.Tap(BagSession.Named(UIRoot.Instance!.CityPanel, "BagButton"));
        var bag = s.Bag;
        s.Until("the bag", () => bag.GameObject.ActiveInHierarchy);
        s.Tap(s.CellOf(12));
        s.Tap(bag.MoreButton);
        Assert.True(bag.ButtonPanel.GameObject.ActiveInHierarchy);
        Assert.Equal("星星糖", bag.NameText.Value);
        Shot("bag-more-panel.png");

        s.Tap(bag.FragmentToggle);
        s.Tap(s.CellOf(52, 3));
        s.Tap(bag.ComposeButton);
        var compose = s.Compose;
        s.Until("crafting", () => compose.GameObject.ActiveInHierarchy);
        s.Tap(compose.togglePropText.Transform.Parent!.GameObject);
        s.Tap(compose.listPropButton.Single(b => b.TableID == 3));
        var before = compose.ResultImage.Transform.Position;
        s.Tap(compose.SureButton.GameObject, settle: 0);
        s.Until("the fragments flying", () => Flying(compose) > 0, 300);
        s.Frames(5);
        Assert.True(Flying(compose) > 0);
        Shot("compose-flying.png");
        s.Until("the flight over", () => Flying(compose) == 0, 300);
        Assert.Equal(before, compose.ResultImage.Transform.Position);
    }

    static int Flying(ComposeUI compose) =>
        compose.GameObject.GetComponentsInChildren<FragmentItem>().Count(f => !compose.listFragment.Contains(f) && !f.GameObject.IsDestroyed);
}
