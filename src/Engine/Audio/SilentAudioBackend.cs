namespace Engine;

/// <summary>
/// Plays nothing but keeps time: a voice plays for its clip's length on engine time (a looping one until it
/// is stopped), so game logic that asks what is playing behaves as it would with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly List<Voice> _voices = new();

    public string Name => "silent";
    public bool IsSilent => true;

    public IAudioVoice? LoadSound(AudioClip clip) => Add(new Voice(this, clip));
    public IAudioVoice? LoadAlias(IAudioVoice sound) => Add(new Voice(this, sound.Clip));
    public IAudioVoice? OpenStream(AudioClip clip) => Add(new Voice(this, clip));

    Voice Add(Voice v)
    {
        _voices.Add(v);
        return v;
    }

    public void Update(float deltaTime)
    {
        foreach (var v in _voices) v.Advance(deltaTime);
    }

    public void Dispose() => _voices.Clear();

    sealed class Voice(SilentAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        double _left;
        public AudioClip Clip { get; } = clip;
        public bool IsPlaying { get; private set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1;

        public void Play()
        {
            _left = Clip.Length;
            IsPlaying = Loop || _left > 0;
        }

        public void Stop() => IsPlaying = false;

        internal void Advance(float dt)
        {
            if (!IsPlaying || Loop) return;
            _left -= dt;
            if (_left <= 1e-6) IsPlaying = false;
        }

        public void Dispose()
        {
            IsPlaying = false;
            owner._voices.Remove(this);
        }
    }
}
