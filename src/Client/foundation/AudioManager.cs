using Engine;

/// <summary>
/// Plays the looped background music and the one-shot sounds by name. Clips are packaged resources
/// "audio/{name}", loaded on first use and kept. The same sound never starts twice within 0.3 s.
/// </summary>
public class AudioManager : Component
{
    public const float RepeatLimit = 0.3f;

    static AudioManager? msInstance;
    public static AudioManager? Instance => msInstance;

    public AudioSource MainAudio = null!;
    public AudioSource ClickAudio = null!;

    readonly Dictionary<string, AudioClip> _musicClips = new();
    readonly Dictionary<string, AudioClip> _soundClips = new();
    readonly Dictionary<string, float> _lastPlaySoundTime = new();

    /// <summary>Finds a packaged clip by name; tests give clips of their own.</summary>
    public static Func<string, AudioClip?> ClipLoader { get; set; } = name => Resources.LoadAudio("audio/" + name);

    protected override void Awake() => msInstance = this;

    protected override void Start()
    {
        Settings.Load();
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (msInstance == this) msInstance = null;
    }

    public void PlaySound(string strName)
    {
        if (!Settings.EnableSound) return;
        PlaySound(strName, -1);
    }

    /// <summary>The sound itself, without the switch; a volume above 0 replaces the source's volume for this one shot.</summary>
    public void PlaySound(string strName, float volume)
    {
        float now = (float)Time.RealtimeSinceStartup;
        _lastPlaySoundTime.TryAdd(strName, 0);
        if (now - _lastPlaySoundTime[strName] < RepeatLimit) return;
        _lastPlaySoundTime[strName] = now;

        var clip = Clip(_soundClips, strName);
        if (clip == null) return;
        if (volume > 0)
        {
            float previous = ClickAudio.Volume;
            ClickAudio.Volume = volume;
            ClickAudio.PlayOneShot(clip);
            ClickAudio.Volume = previous;
        }
        else ClickAudio.PlayOneShot(clip);
    }

    public void PlayMusic(string strName, bool fade)
    {
        if (!Settings.EnableMusic) return;
        if (MainAudio.Clip == null || MainAudio.Clip.Name != strName)
        {
            MainAudio.Stop();
            MainAudio.Clip = Clip(_musicClips, strName);
        }
        else if (MainAudio.IsPlaying) return;
        MainAudio.Loop = true;
        if (MainAudio.Clip != null) MainAudio.Play();
    }

    public void StopMusic(bool fade) => MainAudio.Stop();

    static AudioClip? Clip(Dictionary<string, AudioClip> loaded, string name)
    {
        if (loaded.TryGetValue(name, out var clip)) return clip;
        clip = ClipLoader(name);
        if (clip != null) loaded[name] = clip;
        return clip;
    }
}
