/*
 * Taps the dialog's real buttons on a headless host and checks what its callbacks receive, which
 * sounds it asks for and when it is open. The constructor builds the audio manager, a canvas and
 * the dialog in one go, and each test then works on that dialog. Callbacks made by Note write to
 * one list and the replaced clip loader writes to another, so the assertions compare whole
 * sequences. The clip loader is static, so Dispose has to put the normal one back.
 */
using Engine;

namespace Client.Tests;

public class MessageBoxTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly MessageBox _box;
    readonly List<string> _calls = new();
    readonly List<string> _sounds = new();

    public MessageBoxTests()
    {
        // A fresh folder for each test, so no stored preference carries over from another run.
        Prefs.Open(Path.Combine(Directory.CreateTempSubdirectory("zarvo-box").FullName, "prefs.json"));
        // Every sound asked for is noted; no clip is given, so nothing plays and nothing is kept.
        AudioManager.ClipLoader = name => { _sounds.Add(name); return null; };
        _box = Runtime.Build(() =>
        {
            var audio = new GameObject("AudioManager");
            var manager = audio.AddComponent<AudioManager>();
            manager.MainAudio = audio.AddComponent<AudioSource>();
            manager.ClickAudio = audio.AddComponent<AudioSource>();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            return MessageBox.Build(canvas.Transform);
        });
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        AudioManager.ClipLoader = name => Resources.LoadAudio("audio/" + name);
    }

    /// <summary>
    /// The entry joins the name and the parameter: after SetParam("1"), the "ok" callback adds
    /// "ok:1".
    /// </summary>
    Action<string> Note(string who) => param => _calls.Add($"{who}:{param}");

    /// <summary>A tap on a button, a little apart from the last so the same sound is not held back.</summary>
    void Tap(GameObject button)
    {
        _host.Advance(0.5);
        Update.UpdateRig.Tap(_host, button);
    }

    [Fact]
    public void Param_goes_to_whichever_callback_runs_and_stays_for_later_dialogs()
    {
        // Set once, before three dialogs; the expected calls all end in 1 because neither showing
        // nor closing clears it.
        _box.SetParam("1");
        _box.Show("内容", "标题", Note("ok"), Note("cancel"));
        Assert.True(_box.GameObject.ActiveSelf);
        Assert.Equal(("内容", "标题"), (_box.Content, _box.Title));
        Tap(_box.OKButton);
        Assert.False(_box.GameObject.ActiveSelf);

        _box.Show("再问", "", Note("ok"), Note("cancel"));
        Tap(_box.CanelButton);
        // The cast picks the form with one callback and a caption; a bare null would fit the
        // two-callback form as well.
        _box.Show("一个按钮", "", Note("only"), (string?)null);
        Tap(_box.OnlyOKButton);

        Assert.Equal(["ok:1", "cancel:1", "only:1"], _calls);
        Assert.Equal(["click", "click_off", "click"], _sounds);
    }

    [Fact]
    public void A_callback_that_shows_the_dialog_again_finds_it_closed_when_it_returns()
    {
        // The dialog closes after the callback returns, so the inner Show leaves its content
        // behind but not an open dialog.
        _box.Show("第一次", "", _ => _box.Show("第二次", "", Note("ok"), Note("cancel")), Note("cancel"));
        Tap(_box.OKButton);

        Assert.False(_box.GameObject.ActiveSelf);
        Assert.Equal("第二次", _box.Content);
    }

    [Fact]
    public void Each_form_keeps_the_other_forms_callbacks_and_the_labels_stay_until_changed()
    {
        _box.SetButtonText("重 试", "退 出");
        _box.Show("两个", "", Note("ok"), Note("cancel"));
        _box.Show("一个", "", Note("only"), "知道了");
        Assert.True(_box.OnlyOKButton.ActiveSelf && !_box.OKButton.ActiveSelf && !_box.CanelButton.ActiveSelf);
        Assert.Equal("知道了", _box.OnlyOKText.Value);
        _box.Show("一个", "", Note("only"), "");
        Assert.Equal("知道了", _box.OnlyOKText.Value); // an empty caption leaves the label as it was

        // Both callbacks are replaced by null here, so the "ok" noted earlier must not run on the
        // tap below.
        _box.Show("两个", "", (Action<string>?)null, (Action<string>?)null);
        Assert.True(_box.OKButton.ActiveSelf && _box.CanelButton.ActiveSelf && !_box.OnlyOKButton.ActiveSelf);
        Assert.Equal(("重 试", "退 出"), (_box.OKText.Value, _box.CancelText.Value));
        Tap(_box.OKButton); // no callback: a sound and the dialog closes
        Assert.False(_box.GameObject.ActiveSelf);

        _box.Show("两个", "", Note("ok"), Note("cancel"));
        // Closing from code is silent: no callback runs and the only sound is still the one from
        // the earlier tap.
        _box.Close();
        Assert.False(_box.GameObject.ActiveSelf);
        Assert.Empty(_calls);
        Assert.Equal(["click"], _sounds);
    }

    [Fact]
    public void The_dialog_made_last_is_the_instance()
    {
        Assert.Same(_box, MessageBox.Instance);
        var second = Runtime.Build(() => MessageBox.Build(_box.Transform.Parent!));
        Assert.Same(second, MessageBox.Instance);
        // Destroying the newer dialog leaves no instance; the older one is still there but does
        // not take over again.
        GameObject.Destroy(second.GameObject);
        Assert.Null(MessageBox.Instance);
    }
}
