using Engine;

// Screens that other work builds. Each stand-in has only what the screen switcher calls, so the switcher,
// the login replies and the main scene can be built and tested now; the real screens replace them.

public partial class MainUI : Component
{
    public void TimeDownSlider(float value) { }
}

public class SelectGameType : Component
{
    public void Refresh() { }
}

public class SettlementUI : Component
{
    public void Show(List<protocol.Item> rewards, bool win) { }
}

public class CityUI : Component
{
    public void Return() { }
}

public class ShopUI : Component
{
    public void ShowMoney() { }
}

public class AmounUI : Component { }

public class SignUI : Component { }

public class ComposeUI : Component { }

public class ChatUI : Component
{
    public bool IsTween;
    public void ChangeScreenOrientation(ScreenOrientation orientation) { }
}

public class FriendUI : Component
{
    public void ShowRecent(int PlayerID) => GameObject.SetActive(true);
}

public class DonateUI : Component
{
    public void Show(int PlayerID) => GameObject.SetActive(true);
}

public class DonateTextUI : Component
{
    public void Show(int PlayerID) => GameObject.SetActive(true);
}

public class ReportPlayer : Component
{
    public void Show(int playerID, string playerName) => GameObject.SetActive(true);
}

public class PVPUI : Component { }

public class RoomUI : Component
{
    public void Show(protocol.Room room) => GameObject.SetActive(true);
}
