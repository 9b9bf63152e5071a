/*
 * Plays the game's sound through raylib's single process-wide audio device, which TryOpen has to
 * open before a backend can exist. LoadSound and LoadAlias return a SoundVoice; OpenStream returns
 * a StreamVoice and lists it in _streams, which Update walks each frame to keep the music buffers
 * filled. A stream leaves that list when it is disposed, and Dispose unloads those still listed
 * before it closes the device. Sound voices are not listed, so whoever holds them disposes of
 * them, aliases before the sound they came from.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Sound through raylib's audio device. One-shots are decoded sounds with aliases that share their samples;
/// music is streamed from a copy of the file bytes held in native memory for as long as the stream lives.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    readonly List<StreamVoice> _streams = new();
    bool _closed;

    RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool IsSilent => false;

    /// <summary>Opens the default device; null when there is none (a machine without a sound card).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // A missing native library shows up only at the first raylib call, so the call sits inside
        // the try; other exceptions pass through to the caller.
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"audio library missing: {e.Message}");
        }
        return null;
    }

    public IAudioVoice? LoadSound(AudioClip clip)
    {
        var wave = Raylib.LoadWaveFromMemory(clip.Extension, clip.Data);
        if (!Raylib.IsWaveValid(wave)) return null;
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own converted copy of the samples, so the decoded wave can go at
        // once.
        Raylib.UnloadWave(wave);
        return Raylib.IsSoundValid(sound) ? new SoundVoice(clip, sound, alias: false) : null;
    }

    public IAudioVoice? LoadAlias(IAudioVoice sound)
    {
        if (sound is not SoundVoice source) return null;
        var alias = Raylib.LoadSoundAlias(source.Sound);
        return new SoundVoice(source.Clip, alias, alias: true);
    }

    public IAudioVoice? OpenStream(AudioClip clip)
    {
        // The decoder reads from this pointer for as long as the stream lives, and the garbage
        // collector may move a managed array, hence the native copy. StreamVoice.Dispose frees it,
        // or the branch below when decoding fails.
        var data = (byte*)NativeMemory.Alloc((nuint)clip.Data.Length);
        clip.Data.CopyTo(new Span<byte>(data, clip.Data.Length));
        var type = Marshal.StringToHGlobalAnsi(clip.Extension);
        Music music;
        try { music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, clip.Data.Length); }
        finally { Marshal.FreeHGlobal(type); }
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            return null;
        }
        var voice = new StreamVoice(this, clip, music, data);
        _streams.Add(voice);
        return voice;
    }

    public void Update(float deltaTime)
    {
        foreach (var s in _streams) s.Refill();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        // Each Dispose removes its voice from _streams, so the loop runs over a copy.
        foreach (var s in _streams.ToArray()) s.Dispose();
        Raylib.CloseAudioDevice();
    }

    sealed class SoundVoice(AudioClip clip, Sound sound, bool alias) : IAudioVoice
    {
        internal readonly Sound Sound = sound;
        float _volume = 1;
        bool _disposed;
        public AudioClip Clip { get; } = clip;
        public bool IsPlaying => !_disposed && Raylib.IsSoundPlaying(Sound);
        public bool Loop { get; set; }

        public float Volume
        {
            get => _volume;
            set { _volume = value; if (!_disposed) Raylib.SetSoundVolume(Sound, value); }
        }

        public void Play()
        {
            if (_disposed) return;
            Raylib.SetSoundVolume(Sound, _volume);
            Raylib.PlaySound(Sound);
        }

        public void Stop() { if (!_disposed) Raylib.StopSound(Sound); }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            // Unloading an alias leaves the shared samples alone; unloading the sound frees them.
            if (alias) Raylib.UnloadSoundAlias(Sound); else Raylib.UnloadSound(Sound);
        }
    }

    sealed class StreamVoice(RaylibAudioBackend owner, AudioClip clip, Music music, byte* data) : IAudioVoice
    {
        /// <summary>
        /// Not readonly, because Loop writes into this struct; raylib gets it by value, so the next
        /// Refill passes the new flag on.
        /// </summary>
        Music _music = music;
        float _volume = 1;
        bool _disposed;
        public AudioClip Clip { get; } = clip;
        public bool IsPlaying => !_disposed && Raylib.IsMusicStreamPlaying(_music);

        public bool Loop
        {
            get => _music.Looping;
            set => _music.Looping = value;
        }

        public float Volume
        {
            get => _volume;
            set { _volume = value; if (!_disposed) Raylib.SetMusicVolume(_music, value); }
        }

        public void Play()
        {
            if (_disposed) return;
            // Stopping rewinds the stream; without it, a playing stream would carry on from where
            // it is.
            Raylib.StopMusicStream(_music);
            Raylib.SetMusicVolume(_music, _volume);
            Raylib.PlayMusicStream(_music);
        }

        public void Stop() { if (!_disposed) Raylib.StopMusicStream(_music); }

        internal void Refill() { if (!_disposed && Raylib.IsMusicStreamPlaying(_music)) Raylib.UpdateMusicStream(_music); }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            owner._streams.Remove(this);
            // The stream is unloaded before its bytes are freed, as its decoder still points into
            // them.
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(data);
        }
    }
}
