/*
 * Tests the static Audio service, its clips and its playback-device probe without needing a sound
 * card. A fake backend records each load and play, and hands out voices whose end a test decides,
 * so pooling, volume and lifetime can be read from its lists and journal. The constructor installs
 * the fake and Dispose undoes the static settings. Tests that use a HeadlessHost create it first
 * and then install the fake again, so their sounds reach the fake whatever the host did to the
 * backend. Small WAV and Ogg byte arrays stand in for audio files.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests;

public class AudioTests : IDisposable
{
    /// <summary>Voices that play until a test ends them; every load and play is journalled.</summary>
    sealed class FakeBackend : IAudioBackend
    {
        /// <summary>
        /// Kept apart by kind, so a test can tell a clip's first load from an alias or a stream.
        /// </summary>
        public readonly List<FakeVoice> Sounds = new(), Aliases = new(), Streams = new();
        public readonly List<string> Journal = new();
        public int Updates;
        public bool Disposed;
        /// <summary>
        /// Lets a test make chosen clips fail to load; by default every clip decodes.
        /// </summary>
        public Func<AudioClip, bool> Decodes = _ => true;

        public string Name => "fake";
        public bool IsSilent => false;

        public IAudioVoice? LoadSound(AudioClip clip) => Make(Sounds, clip, "sound");
        public IAudioVoice? LoadAlias(IAudioVoice sound) => Make(Aliases, sound.Clip, "alias");
        public IAudioVoice? OpenStream(AudioClip clip) => Make(Streams, clip, "stream");
        public void Update(float deltaTime) => Updates++;
        public void Dispose() => Disposed = true;

        FakeVoice? Make(List<FakeVoice> into, AudioClip clip, string kind)
        {
            // A failed load returns null and leaves no trace in the lists or the journal.
            if (!Decodes(clip)) return null;
            var v = new FakeVoice(this, clip, kind);
            into.Add(v);
            Journal.Add($"{kind} {clip.Name}");
            return v;
        }
    }

    sealed class FakeVoice(FakeBackend owner, AudioClip clip, string kind) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        /// <summary>
        /// Settable from outside: a test ends a voice by writing false, since the fake has no
        /// clock.
        /// </summary>
        public bool IsPlaying { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1;
        public bool Disposed;
        /// <summary>
        /// Counts starts, which tells a restarted voice from a new one.
        /// </summary>
        public int Plays;

        public void Play()
        {
            Plays++;
            IsPlaying = true;
            // Volume and loop are written as they stand at this moment, so the service must set
            // them before it calls Play.
            owner.Journal.Add($"play {kind} {Clip.Name} v={Volume:0.##}{(Loop ? " loop" : "")}");
        }

        public void Stop() => IsPlaying = false;
        public void Dispose() { Disposed = true; IsPlaying = false; }
    }

    readonly FakeBackend _fake = new();

    /// <summary>
    /// xUnit runs this before each test, so each one starts with an empty journal.
    /// </summary>
    public AudioTests() => Audio.UseBackend(_fake);

    public void Dispose()
    {
        // The limit is static and one test lowers it to 2; without this line that would carry over
        // into later tests.
        Audio.VoicesPerClip = 8;
        Audio.UseBackend(null);
    }

    /// <summary>A PCM WAV of silence: 8 kHz, mono, 16 bit.</summary>
    static byte[] Wav(float seconds)
    {
        int samples = (int)(8000 * seconds);
        // A 44-byte header, then two bytes per sample, left at zero for silence. Half a second is
        // 4000 samples, or 8044 bytes in all.
        var b = new byte[44 + samples * 2];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size field leaves out the tag and the size field itself, which are 8 bytes
        // together.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 8000);
        // Bytes per second: 8000 samples of 2 bytes each. Dividing the data size by this gives the
        // clip's length.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), samples * 2);
        return b;
    }

    static AudioClip Clip(string name, float seconds = 0.5f) => AudioClip.FromBytes(name, Wav(seconds), ".wav")!;

    [Fact]
    public void Overlapping_one_shots_take_aliases_and_finished_voices_are_reused()
    {
        using var host = new HeadlessHost();
        Audio.UseBackend(_fake);
        var click = Clip("click");
        var jump = Clip("jump");

        var a = Audio.PlayOneShot(click);
        var b = Audio.PlayOneShot(click);
        var c = Audio.PlayOneShot(click);
        Audio.PlayOneShot(jump);
        // Each clip loads one sound, and overlapping plays of click add an alias each: sounds for
        // click and jump, aliases for the second and third click.
        Assert.Equal((2, 2), (_fake.Sounds.Count, _fake.Aliases.Count));
        Assert.Equal(3, Audio.PooledVoices(click));
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());

        ((FakeVoice)b!).IsPlaying = false;
        // The second voice has just ended, so it is free. Reusing it must leave the alias count at
        // 2.
        var again = Audio.PlayOneShot(click);
        Assert.Same(b, again);
        Assert.Equal(2, _fake.Aliases.Count);
    }

    [Fact]
    public void A_full_pool_restarts_its_oldest_voice()
    {
        using var host = new HeadlessHost();
        Audio.UseBackend(_fake);
        Audio.VoicesPerClip = 2;
        var click = Clip("click");
        var first = Audio.PlayOneShot(click);
        var second = Audio.PlayOneShot(click);
        // Both voices are still playing and the limit is 2, so the third play restarts the first
        // voice. After that the second is the one started longest ago, and the fourth play takes
        // it.
        var third = Audio.PlayOneShot(click);
        var fourth = Audio.PlayOneShot(click);
        Assert.Same(first, third);
        Assert.Same(second, fourth);
        Assert.Equal(2, ((FakeVoice)first!).Plays);
    }

    [Fact]
    public void One_shot_volume_is_the_source_volume_times_the_scale_and_leaves_the_source_alone()
    {
        using var host = new HeadlessHost();
        Audio.UseBackend(_fake);
        var source = new GameObject("audio").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.PlayOneShot(Clip("click"), 0.5f);
        source.PlayOneShot(Clip("drop"));
        // 0.5 × 0.5 gives 0.25, and without a scale the source's 0.5 stands. The scaled value goes
        // to the voice, not back to the source.
        Assert.Equal(["sound click", "play sound click v=0.25", "sound drop", "play sound drop v=0.5"], _fake.Journal);
        Assert.Equal(0.5f, source.Volume);
    }

    [Fact]
    public void Music_loops_on_its_own_stream_until_stopped_and_a_new_clip_replaces_it()
    {
        using var host = new HeadlessHost();
        Audio.UseBackend(_fake);
        var main = new GameObject("MainAudio").AddComponent<AudioSource>();
        main.Loop = true;
        main.Volume = 0.8f;
        main.Clip = Clip("bgm_main", 30);
        // Assigning a clip does not start it; Play has to be called.
        Assert.False(main.IsPlaying);
        main.Play();
        Assert.True(main.IsPlaying);
        Assert.Equal("play stream bgm_main v=0.8 loop", _fake.Journal[^1]);

        host.Step(3);
        // The backend is updated once per host step.
        Assert.Equal(3, _fake.Updates);
        main.Volume = 0.3f;
        // A volume change reaches the playing stream at once, without a step in between.
        Assert.Equal(0.3f, _fake.Streams[0].Volume);

        // Replacing the clip frees the old stream and leaves the source stopped, so a second Play
        // is needed.
        main.Clip = Clip("bgm_run", 30);
        Assert.True(_fake.Streams[0].Disposed);
        Assert.False(main.IsPlaying);
        main.Play();
        Assert.Equal("bgm_run", _fake.Streams[1].Clip.Name);
        Assert.True(main.IsPlaying);
        main.Stop();
        Assert.False(main.IsPlaying);
    }

    [Fact]
    public void A_source_plays_on_enable_when_asked_stops_when_disabled_and_frees_its_stream_when_destroyed()
    {
        using var host = new HeadlessHost();
        Audio.UseBackend(_fake);
        var go = new GameObject("button");
        var source = Runtime.Build(() =>
        {
            var s = go.AddComponent<AudioSource>();
            s.Clip = Clip("click");
            // Set after AddComponent, yet the source starts by itself, so the test depends on
            // Build holding back the component's start until its function returns.
            s.PlayOnAwake = true;
            return s;
        });
        Assert.True(source.IsPlaying);
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        GameObject.Destroy(go);
        // The stream must be freed by Destroy itself; no step runs before this check.
        Assert.True(_fake.Streams[0].Disposed);
    }

    [Fact]
    public void A_clip_that_does_not_decode_stays_silent_and_warns_once()
    {
        using var host = new HeadlessHost();
        Audio.UseBackend(_fake);
        using var log = new LogCapture();
        _fake.Decodes = c => c.Name != "broken";
        var broken = Clip("broken");
        Assert.Null(Audio.PlayOneShot(broken));
        Assert.Null(Audio.PlayOneShot(broken));
        Audio.Music.Clip = broken;
        Audio.Music.Play();
        Audio.Music.Play();
        Assert.False(Audio.Music.IsPlaying);
        // Four attempts give two warnings: one for the one-shot plays and one for the music
        // source.
        Assert.Equal(2, log.Warnings.Count);
        // The music source is shared by the whole service, so its clip is cleared before the next
        // test.
        Audio.Music.Clip = null;
    }

    [Fact]
    public void Headless_the_silent_backend_tracks_playing_by_clip_length_and_loops_until_stopped()
    {
        // Drops the fake that the constructor installed, so the silent backend is the one under
        // test.
        Audio.UseBackend(null);
        using var host = new HeadlessHost();
        Assert.True(Audio.Backend.IsSilent);
        var music = Audio.Music;
        music.Clip = Clip("bgm_main", 0.2f);
        music.Loop = true;
        music.Play();
        var click = Audio.PlayOneShot(Clip("click", 0.5f))!;
        Assert.Equal("click", click.Clip.Name);

        // At 1/30 second a step, 14 steps make 0.467 seconds, short of the click's 0.5, and the
        // 15th reaches it. The music is only 0.2 seconds long but loops, so it still counts as
        // playing.
        host.Step(14);
        Assert.True(click.IsPlaying);
        host.Step(1);
        Assert.False(click.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.Equal("bgm_main", music.ClipName);
        music.Stop();
        Assert.False(music.IsPlaying);
        music.Clip = null;
    }

    [Fact]
    public void A_new_host_stops_and_frees_every_voice()
    {
        // Not a using declaration, because disposing the host is the act being tested.
        var host = new HeadlessHost();
        Audio.UseBackend(_fake);
        var voice = (FakeVoice)Audio.PlayOneShot(Clip("click"))!;
        Audio.Music.Clip = Clip("bgm_main");
        Audio.Music.Play();
        host.Dispose();
        Assert.True(voice.Disposed);
        Assert.True(_fake.Streams[0].Disposed);
        // The voices are freed, but the source keeps its clip, so the clip is cleared by hand
        // below.
        Assert.Equal("bgm_main", Audio.Music.ClipName);
        Audio.Music.Clip = null;
    }

    [Fact]
    public void Where_no_device_opens_the_service_falls_back_to_silence_and_says_so_once()
    {
        // Opening the real device is only tried in a window; this machine may or may not have a sound card.
        if (AudioDeviceProbe.MayHavePlayback()) return;
        using var log = new LogCapture();
        // This flag is static, so the finally block resets it even if the capture throws.
        Graphics.Available = true;   // as in a window, without opening one
        string console;
        try
        {
            console = NativeConsole.Capture(() =>
            {
                // The backend is chosen twice, while the check below allows a single warning.
                Audio.UseBackend(null);
                Assert.True(Audio.Backend.IsSilent);
                Audio.UseBackend(null);
                Assert.True(Audio.Backend.IsSilent);
            });
        }
        finally { Graphics.Available = false; }
        Assert.Single(log.Warnings, w => w.Contains("no audio device"));
        // The audio library's own complaints (a few dozen lines without a sound card) stay out of the console.
        Assert.DoesNotContain("ALSA", console);
        Assert.DoesNotContain("AUDIO", console);
    }

    /// <summary>
    /// The last letter of a pcm device name decides: p plays and c records. A sound server's socket
    /// path in the runtime folder counts as well.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("dev/snd/controlC0", false)]           // a card that only records
    [InlineData("dev/snd/pcmC0D0c", false)]
    [InlineData("dev/snd/pcmC0D0p", true)]
    [InlineData("run/pulse/native", true)]
    [InlineData("run/pipewire-0", true)]
    public void A_playback_device_is_looked_for_before_the_library_is_asked_to_open_one(string present, bool expected)
    {
        // The paths are specific to Linux, so on other systems the test returns without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var root = Directory.CreateTempSubdirectory("zarvo-sound").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "dev"));
            Directory.CreateDirectory(Path.Combine(root, "run"));
            if (present != "")
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, present))!);
                // A plain empty file is enough, because the probe goes by which paths exist.
                File.WriteAllText(Path.Combine(root, present), "");
            }
            (AudioDeviceProbe.SystemRoot, AudioDeviceProbe.RuntimeDir, AudioDeviceProbe.PulseServer) = (root, Path.Combine(root, "run"), "");
            Assert.Equal(expected, AudioDeviceProbe.MayHavePlayback());
        }
        finally
        {
            (AudioDeviceProbe.SystemRoot, AudioDeviceProbe.RuntimeDir, AudioDeviceProbe.PulseServer) = ("/", null, null);
            // The probe's static paths are restored just above, so that later tests do not look
            // into this deleted folder.
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData(".wav", 1.5f)]
    [InlineData("ogg", 2.0f)]
    public void Clip_length_comes_from_the_header(string extension, float seconds)
    {
        // The Ogg length is the last granule position over the sample rate: 88200 / 44100 = 2
        // seconds. Its extension comes without a dot, which the clip has to add.
        byte[] bytes = extension == ".wav" ? Wav(seconds) : FakeOgg(44100, (long)(44100 * seconds));
        var clip = AudioClip.FromBytes("x", bytes, extension)!;
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(extension.StartsWith('.') ? extension : "." + extension, clip.Extension);
    }

    [Fact]
    public void Packaged_clips_are_found_by_name_and_paths_leaving_the_package_are_refused()
    {
        var root = Directory.CreateTempSubdirectory("zarvo-audio").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "audio"));
            File.WriteAllBytes(Path.Combine(root, "audio", "jump.wav"), Wav(0.25f));
            // The caller gives no extension: the loader finds jump.wav, and the clip's name drops
            // both folder and extension.
            var jump = AudioClip.LoadPackaged("audio/jump", root);
            Assert.Equal(("jump", ".wav", 0.25f), (jump!.Name, jump.Extension, jump.Length));
            Assert.Null(AudioClip.LoadPackaged("audio/missing", root));
            // Capture begins after the lookup of the missing clip, so the single error counted is
            // the one for the path that leaves the package.
            using var log = new LogCapture();
            Assert.Null(AudioClip.LoadPackaged("../outside", root));
            Assert.Single(log.Errors);
            Assert.Null(AudioClip.FromBytes("x", [1, 2, 3], ".txt"));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>An identification header then a last page with a granule position: all the length reader needs.</summary>
    static byte[] FakeOgg(int rate, long granule)
    {
        // The first page's packet starts at byte 28, with the sample rate at 40. The second page
        // starts at 80, and its granule position lies 6 bytes in, at 86.
        var b = new byte[120];
        Encoding.ASCII.GetBytes("OggS").CopyTo(b, 0);
        b[28] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(b, 29);
        b[39] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), rate);
        Encoding.ASCII.GetBytes("OggS").CopyTo(b, 80);
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(86), granule);
        return b;
    }
}
