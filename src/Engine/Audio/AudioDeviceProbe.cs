namespace Engine;

/// <summary>
/// Whether a playback device can be there at all, asked before the audio library opens one: on a machine without a
/// sound card the library fills the console with its own errors before it gives up, and the game would fall back to
/// silence anyway. Only Linux is probed (a sound server's socket, or a sound card's playback node); elsewhere the
/// library is always asked.
/// </summary>
public static class AudioDeviceProbe
{
    /// <summary>Where /dev and /proc are looked for (tests point it at a made-up tree).</summary>
    public static string SystemRoot { get; set; } = "/";

    /// <summary>The sound servers' socket folder; null reads XDG_RUNTIME_DIR.</summary>
    public static string? RuntimeDir { get; set; }

    /// <summary>A sound server named in the environment (PULSE_SERVER); null reads the environment.</summary>
    public static string? PulseServer { get; set; }

    public static bool MayHavePlayback()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(PulseServer ?? Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = RuntimeDir ?? Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        var snd = Path.Combine(SystemRoot, "dev", "snd");
        // Playback nodes are named pcmC<card>D<device>p.
        return Directory.Exists(snd) && Directory.EnumerateFileSystemEntries(snd, "pcmC*D*p").Any();
    }
}
