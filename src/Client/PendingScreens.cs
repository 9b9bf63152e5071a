using Engine;

// Screens that other work builds. Each stand-in has only what the screen switcher calls, so the switcher,
// the login replies and the main scene can be built and tested now; the real screens replace them.

public partial class MainUI : Component
{
    public void TimeDownSlider(float value) { }
}


public class SettlementUI : Component
{
    public void Show(List<protocol.Item> rewards, bool win) { }
}
