namespace Engine;

/// <summary>
/// The audio service: one streamed music channel and overlapping one-shots, each clip with a small pool of
/// voices (the first decoded sound, then aliases on its samples). The backend is picked at first use: raylib's
/// device in a window, a silent one when that does not open (logged once) or when headless. Streams refill
/// once a frame in the animation phase; a new host stops everything.
/// </summary>
public static class Audio
{
    static IAudioBackend? _backend;
    static bool _chosenByUs;
    static bool _hooked;
    static bool _noDevice;
    static readonly Dictionary<AudioClip, Pool> Pools = new();
    static readonly List<AudioChannel> Channels = new();
    static long _stamp;

    /// <summary>Most voices one clip plays at once; a further one-shot restarts the oldest.</summary>
    public static int VoicesPerClip { get; set; } = 8;

    public static IAudioBackend Backend
    {
        get
        {
            Hook();
            if (_backend != null) return _backend;
            _chosenByUs = true;
            if (!Graphics.Available) return _backend = new SilentAudioBackend();
            // A device that failed to open once is not asked again: each try costs time and floods the console.
            if (!_noDevice && AudioDeviceProbe.MayHavePlayback() && RaylibAudioBackend.TryOpen() is { } device) return _backend = device;
            _noDevice = true;
            Log.WarnOnce("audio.device", "no audio device opened: the game runs silent");
            return _backend = new SilentAudioBackend();
        }
    }

    /// <summary>Puts a backend in place (a test's fake); null picks one again at next use.</summary>
    public static void UseBackend(IAudioBackend? backend)
    {
        DropVoices();
        if (_chosenByUs) _backend?.Dispose();
        _backend = backend;
        _chosenByUs = false;
    }

    /// <summary>The game's music, streamed.</summary>
    public static AudioChannel Music { get; } = new();

    /// <summary>Plays a clip once over whatever else plays. Returns the voice, or null when it does not decode.</summary>
    public static IAudioVoice? PlayOneShot(AudioClip clip, float volume = 1)
    {
        var backend = Backend;
        if (!Pools.TryGetValue(clip, out var pool)) Pools[clip] = pool = new Pool();
        var voice = pool.Take(backend, clip);
        if (voice == null) return null;
        voice.Volume = Math.Clamp(volume, 0, 1);
        voice.Play();
        return voice;
    }

    /// <summary>Voices that a clip's pool holds (tests and diagnostics).</summary>
    public static int PooledVoices(AudioClip clip) => Pools.TryGetValue(clip, out var p) ? p.Voices.Count : 0;

    /// <summary>Stops every one-shot and every channel.</summary>
    public static void StopAll()
    {
        foreach (var p in Pools.Values) foreach (var v in p.Voices) v.Stop();
        foreach (var c in Channels.ToArray()) c.Stop();
    }

    internal static void Track(AudioChannel channel) { if (!Channels.Contains(channel)) Channels.Add(channel); }
    internal static void Untrack(AudioChannel channel) => Channels.Remove(channel);

    static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        Runtime.AnimationPhase += () => _backend?.Update(Time.DeltaTime);
        Runtime.Resetting += () =>
        {
            DropVoices();
            // A silent backend picked for a headless host makes way for a device when a window comes.
            if (_chosenByUs && _backend is SilentAudioBackend) { _backend.Dispose(); _backend = null; }
        };
    }

    static void DropVoices()
    {
        foreach (var c in Channels.ToArray()) c.Release();
        Channels.Clear();
        foreach (var p in Pools.Values) p.Dispose();
        Pools.Clear();
    }

    sealed class Pool : IDisposable
    {
        public readonly List<IAudioVoice> Voices = new();
        readonly List<long> _started = new();
        bool _undecodable;

        public IAudioVoice? Take(IAudioBackend backend, AudioClip clip)
        {
            if (_undecodable) return null;
            for (int i = 0; i < Voices.Count; i++)
                if (!Voices[i].IsPlaying) return Stamp(i);
            if (Voices.Count < Math.Max(1, VoicesPerClip))
            {
                var voice = Voices.Count == 0 ? backend.LoadSound(clip) : backend.LoadAlias(Voices[0]);
                if (voice == null)
                {
                    if (Voices.Count == 0)
                    {
                        _undecodable = true;
                        Log.WarnOnce($"audio.decode.{clip.Name}", $"sound '{clip.Name}' does not decode; it stays silent");
                        return null;
                    }
                }
                else
                {
                    Voices.Add(voice);
                    _started.Add(0);
                    return Stamp(Voices.Count - 1);
                }
            }
            int oldest = 0;
            for (int i = 1; i < Voices.Count; i++) if (_started[i] < _started[oldest]) oldest = i;
            return Stamp(oldest);
        }

        IAudioVoice Stamp(int i)
        {
            _started[i] = ++_stamp;
            return Voices[i];
        }

        public void Dispose()
        {
            // Aliases go before the sound whose samples they share.
            for (int i = Voices.Count - 1; i >= 0; i--) Voices[i].Dispose();
            Voices.Clear();
            _started.Clear();
        }
    }
}

/// <summary>
/// One streamed voice with a clip, a volume and a loop switch: the music of the game or of an audio source.
/// Changing the clip stops what played.
/// </summary>
public sealed class AudioChannel
{
    AudioClip? _clip;
    IAudioVoice? _voice;
    float _volume = 1;
    bool _loop;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Release();
            _clip = value;
        }
    }

    public string? ClipName => _clip?.Name;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null) _voice.Loop = value;
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Plays the clip from its start; nothing without a clip or when it does not decode.</summary>
    public void Play()
    {
        if (_clip == null) return;
        if (_voice == null)
        {
            _voice = Audio.Backend.OpenStream(_clip);
            if (_voice == null)
            {
                Log.WarnOnce($"audio.stream.{_clip.Name}", $"music '{_clip.Name}' does not decode; it stays silent");
                return;
            }
            Audio.Track(this);
        }
        _voice.Loop = _loop;
        _voice.Volume = _volume;
        _voice.Play();
    }

    public void Stop() => _voice?.Stop();

    /// <summary>Stops and frees the stream; the clip stays set.</summary>
    internal void Release()
    {
        if (_voice == null) return;
        _voice.Stop();
        _voice.Dispose();
        _voice = null;
        Audio.Untrack(this);
    }
}
