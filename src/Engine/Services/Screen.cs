namespace Engine;

public enum ScreenOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>
/// The window seen as the phone's screen. Switching between landscape and portrait swaps the window's
/// width and height (a desktop has no sensor to turn).
/// </summary>
public static class Screen
{
    static ScreenOrientation _orientation = ScreenOrientation.LandscapeLeft;

    static Screen() => Runtime.Resetting += () => _orientation = ScreenOrientation.LandscapeLeft;

    public static int Width => Graphics.ScreenWidth;
    public static int Height => Graphics.ScreenHeight;

    public static ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            bool wasPortrait = IsPortrait(_orientation);
            _orientation = value;
            if (wasPortrait != IsPortrait(value) && Graphics.Available)
                Raylib_cs.Raylib.SetWindowSize(Graphics.ScreenHeight, Graphics.ScreenWidth);
        }
    }

    static bool IsPortrait(ScreenOrientation o) => o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
}
