namespace Engine;

/// <summary>
/// Plays sound from an object: <see cref="Play"/> streams the clip on the source's own channel (music, or a
/// button's click), <see cref="PlayOneShot"/> lays clips over each other from the shared pools. Enabling the
/// source plays it when <see cref="PlayOnAwake"/> is set; disabling stops its channel (one-shots ring out).
/// </summary>
public sealed class AudioSource : Component
{
    readonly AudioChannel _channel = new();

    public AudioClip? Clip { get => _channel.Clip; set => _channel.Clip = value; }
    public float Volume { get => _channel.Volume; set => _channel.Volume = value; }
    public bool Loop { get => _channel.Loop; set => _channel.Loop = value; }
    /// <summary>Off unless a scene turns it on: scenes are built in code, and a surprise sound is worse than none.</summary>
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying => _channel.IsPlaying;

    public void Play() => _channel.Play();
    public void Stop() => _channel.Stop();

    /// <summary>Plays <paramref name="clip"/> once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1) => Audio.PlayOneShot(clip, Volume * volumeScale);

    protected internal override void OnEnable() { if (PlayOnAwake) Play(); }
    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => _channel.Release();
}
