/*
 * Checks AudioManager with real engine objects over a backend that writes down each started voice
 * instead of sounding it. The constructor opens a fresh preferences file, installs the backend and
 * a clip loader, and then builds the manager with a music source and a click source. A test first
 * steps the host once so that the manager starts, then moves the clock and compares the Played
 * list with what should have been heard. Preferences, backend and clip loader are static, so
 * Dispose puts the backend and the loader back for whatever runs next.
 */
using Engine;

namespace Client.Tests;

public class AudioManagerTests : IDisposable
{
    /// <summary>Records every clip a voice starts, as name@volume.</summary>
    internal sealed class Backend : IAudioBackend
    {
        /// <summary>
        /// Entries stand in the order of the Play calls and hold the volume at that moment, so a
        /// volume changed afterwards does not alter them.
        /// </summary>
        public readonly List<string> Played = new();
        public string Name => "test";
        public bool IsSilent => false;
        public IAudioVoice? LoadSound(AudioClip clip) => new Voice(this, clip);
        /// <summary>
        /// The alias is a voice with its own playing state, but it reports to the same list, so
        /// overlapping shots are logged too.
        /// </summary>
        public IAudioVoice? LoadAlias(IAudioVoice sound) => new Voice(this, sound.Clip);
        public IAudioVoice? OpenStream(AudioClip clip) => new Voice(this, clip);
        public void Update(float deltaTime) { }
        public void Dispose() { }
    }

    sealed class Voice(Backend owner, AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        /// <summary>
        /// Stays true until Stop or Dispose, because Update does nothing and a clip therefore never
        /// ends by itself.
        /// </summary>
        public bool IsPlaying { get; private set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1;
        public void Play() { IsPlaying = true; owner.Played.Add($"{Clip.Name}@{Volume:0.##}"); }
        public void Stop() => IsPlaying = false;
        public void Dispose() => IsPlaying = false;
    }

    readonly HeadlessHost _host = new();
    readonly Backend _backend = new();
    readonly AudioManager _audio;
    readonly string _prefs;

    public AudioManagerTests()
    {
        // A new directory for each test instance keeps one test's stored settings from reaching
        // the next.
        _prefs = Path.Combine(Directory.CreateTempSubdirectory("zarvo-audio").FullName, "prefs.json");
        Prefs.Open(_prefs);
        Audio.UseBackend(_backend);
        // Only the name "missing" yields no clip; another name gets a clip called the same, so
        // Played shows the names asked for.
        AudioManager.ClipLoader = name => name == "missing" ? null : AudioClip.FromBytes(name, Wav(), ".wav");
        _audio = Runtime.Build(() =>
        {
            var go = new GameObject("AudioManager");
            var a = go.AddComponent<AudioManager>();
            a.MainAudio = go.AddComponent<AudioSource>();
            a.ClickAudio = go.AddComponent<AudioSource>();
            a.ClickAudio.Volume = 0.8f;
            return a;
        });
    }

    public void Dispose()
    {
        _host.Dispose();
        Audio.UseBackend(null);
        AudioManager.ClipLoader = name => Resources.LoadAudio("audio/" + name);
    }

    /// <summary>A tenth of a second of silence as 16-bit mono WAV.</summary>
    internal static byte[] Wav()
    {
        // 800 samples at 8000 a second last 0.1 s and take 1600 bytes at two bytes each; the RIFF
        // size is then 1636.
        const int rate = 8000, samples = 800;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    [Fact]
    public void The_same_sound_never_starts_twice_within_three_tenths_and_other_names_do_not_limit_it()
    {
        _host.Step();
        // Moves past the first 0.3 s after start, in which sounds are dropped.
        _host.AdvanceClockOnly(1);
        _audio.PlaySound("click");
        _host.AdvanceClockOnly(0.2);
        _audio.PlaySound("click");                 // dropped
        _audio.PlaySound("jump");                  // another name plays
        // The dropped click at 0.2 s must not restart the limit: counted from it, the next click
        // would be only 0.15 s late and be dropped too. The jump did play at 0.2 s, so its repeat
        // below is too early.
        _host.AdvanceClockOnly(0.15);
        _audio.PlaySound("click");                 // 0.35 s after the first
        _audio.PlaySound("missing");               // no clip: nothing, silently
        _audio.PlaySound("jump", 0.5f);            // dropped too: the limit holds for the volume form as well
        Assert.Equal(["click@0.8", "jump@0.8", "click@0.8"], _backend.Played);
    }

    [Fact]
    public void A_sound_in_the_first_three_tenths_after_start_is_dropped()
    {
        _host.Step();
        // No click has played yet, so the drop can come only from the time since start.
        _host.AdvanceClockOnly(0.1);
        _audio.PlaySound("click");
        Assert.Empty(_backend.Played);
    }

    [Fact]
    public void A_volume_above_zero_is_used_for_that_shot_only()
    {
        _host.Step();
        _host.AdvanceClockOnly(1);
        _audio.PlaySound("gamewin", 0.3f);
        Assert.Equal(["gamewin@0.3"], _backend.Played);
        Assert.Equal(0.8f, _audio.ClickAudio.Volume);
    }

    [Fact]
    public void Asking_for_the_piece_that_plays_changes_nothing_and_another_piece_cuts_over()
    {
        _host.Step();
        _audio.PlayMusic("bgm_main", false);
        _audio.PlayMusic("bgm_main", false);
        Assert.Equal(["bgm_main@1"], _backend.Played);
        _audio.PlayMusic("bgm_run", false);
        Assert.Equal("bgm_run", _audio.MainAudio.Clip!.Name);
        Assert.True(_audio.MainAudio.IsPlaying && _audio.MainAudio.Loop);
        Assert.Equal(["bgm_main@1", "bgm_run@1"], _backend.Played);
    }

    [Fact]
    public void Music_off_in_the_preferences_stops_the_music_and_later_requests_until_switched_on()
    {
        _host.Step();                              // start: settings loaded (both on)
        _audio.PlayMusic("bgm_main", false);
        // Written past Settings, so the stop checked below covers loading a stored value; the
        // property setter is covered further down.
        Prefs.SetInt("EnableMusic", 0);
        Settings.Load();
        Assert.False(_audio.MainAudio.IsPlaying);
        _audio.PlayMusic("bgm_run", false);
        Assert.False(_audio.MainAudio.IsPlaying);
        Settings.EnableMusic = true;
        Assert.False(_audio.MainAudio.IsPlaying); // switching on starts nothing by itself
        _audio.PlayMusic("bgm_run", false);
        Assert.True(_audio.MainAudio.IsPlaying);
        Assert.Equal(1, Prefs.GetInt("EnableMusic"));
    }

    [Fact]
    public void Sound_off_silences_every_named_sound()
    {
        _host.Step();
        _host.AdvanceClockOnly(1);
        Settings.EnableSound = false;
        _audio.PlaySound("click");
        Assert.Empty(_backend.Played);
        // The fallback is 1, so reading 0 proves that the setter stored the value.
        Assert.Equal(0, Prefs.GetInt("EnableSound", 1));
    }

    [Fact]
    public void Sound_off_leaves_the_own_clicks_of_buttons_and_toggles_which_sound_on_every_change()
    {
        var (button, toggle) = Runtime.Build(() =>
        {
            var b = new GameObject("buy");
            b.AddComponent<AudioSource>().Clip = AudioClip.FromBytes("buyclick", Wav(), ".wav");
            var btn = b.AddComponent<Button>();
            b.AddComponent<ButtonAudio>();
            var t = new GameObject("music");
            var source = t.AddComponent<AudioSource>();
            source.Clip = AudioClip.FromBytes("tick", Wav(), ".wav");
            // Set so that the last assertion can show that it gets cleared.
            source.Loop = true;
            var tog = t.AddComponent<Toggle>();
            t.AddComponent<ToggleAudio>();
            return (btn, tog);
        });
        _host.Step();
        _host.AdvanceClockOnly(1);
        Settings.EnableSound = false;
        _audio.PlaySound("click");
        button.Click();
        // Two changes with no time between them give two ticks, so the 0.3 s limit of named sounds
        // does not reach these sources.
        toggle.IsOn = true;
        toggle.IsOn = false;
        Assert.Equal(["buyclick@0.5", "tick@0.5", "tick@0.5"], _backend.Played);
        Assert.False(toggle.GetComponent<AudioSource>()!.Loop);
    }
}
