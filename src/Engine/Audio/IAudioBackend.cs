namespace Engine;

/// <summary>
/// Where sound goes: raylib's device, or a silent stand-in when none opens (and a fake in tests).
/// Voices are either decoded sounds (one-shots; aliases share one sound's samples) or streams (music).
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    /// <summary>True when nothing is heard; play state is still tracked.</summary>
    bool IsSilent { get; }
    /// <summary>A decoded sound; null when the clip does not decode.</summary>
    IAudioVoice? LoadSound(AudioClip clip);
    /// <summary>Another voice on the samples of a sound made by <see cref="LoadSound"/>.</summary>
    IAudioVoice? LoadAlias(IAudioVoice sound);
    /// <summary>A streamed voice; null when the clip does not decode.</summary>
    IAudioVoice? OpenStream(AudioClip clip);
    /// <summary>Once a frame: refills streams and notes voices that have ended.</summary>
    void Update(float deltaTime);
}

public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }
    bool IsPlaying { get; }
    /// <summary>Streams only: start again at the end.</summary>
    bool Loop { get; set; }
    float Volume { get; set; }
    /// <summary>Plays from the start (restarting a voice that plays).</summary>
    void Play();
    void Stop();
}
