using Engine;

/// <summary>The player's two switches, sound on and music on, kept in the stored preferences (1 on, 0 off).</summary>
public static class Settings
{
    static bool _enableSound = true;
    static bool _enableMusic = true;

    static Settings() => Runtime.Resetting += Reset;

    public static bool EnableSound
    {
        get => _enableSound;
        set
        {
            _enableSound = value;
            Prefs.SetInt("EnableSound", value ? 1 : 0);
        }
    }

    public static bool EnableMusic
    {
        get => _enableMusic;
        set
        {
            _enableMusic = value;
            Prefs.SetInt("EnableMusic", value ? 1 : 0);
            // Switching on starts nothing: the screen that offers the switch picks the piece to play.
            if (!value) AudioManager.Instance?.StopMusic(false);
        }
    }

    /// <summary>Reads both switches; goes through the writers, so the preferences are rewritten and music off stops the music.</summary>
    public static void Load()
    {
        EnableSound = Prefs.GetInt("EnableSound", 1) > 0;
        EnableMusic = Prefs.GetInt("EnableMusic", 1) > 0;
    }

    /// <summary>Back to the state before any load (a new engine host in tests).</summary>
    static void Reset()
    {
        _enableSound = true;
        _enableMusic = true;
    }
}
