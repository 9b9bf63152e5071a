using Engine;

// Stand-ins for the two screens of the own-character panel that the city and economy work has not built yet: each is
// a titled panel that can be shown and closed. The real screens replace these classes.

/// <summary>The fitting room; the own-character panel's close control rebuilds that panel's avatar.</summary>
public class FittingRoom : Component { }

/// <summary>The achievements screen; its exit control hides it.</summary>
public class AchievementUI : Component
{
    public void OnExitClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        GameObject.SetActive(false);
    }
}
