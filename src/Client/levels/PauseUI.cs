using Engine;

/// <summary>The pause panel's music and sound switches. Filling them when the panel shows writes nothing back.</summary>
public class PauseUI : Component
{
    public Toggle toggleSound = null!;
    public Toggle toggleMusic = null!;
    public bool init = true;

    protected override void OnEnable()
    {
        init = true;
        toggleMusic.IsOn = Settings.EnableMusic;
        toggleSound.IsOn = Settings.EnableSound;
        init = false;
    }

    public void OnToggleMusic(bool on)
    {
        if (init) return;
        Settings.EnableMusic = on;
        if (Settings.EnableMusic) AudioManager.Instance?.PlayMusic("bgm_run", false);
    }

    public void OnToggleSound(bool on)
    {
        if (init) return;
        Settings.EnableSound = on;
    }
}
