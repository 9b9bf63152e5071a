namespace Engine;

/// <summary>The keys the engine and the game read; each backend maps them to its own codes.</summary>
public enum Key
{
    None,
    Left, Right, Up, Down,
    Backspace, Delete, Enter, KeypadEnter, Escape, Tab, Space,
    Home, End,
    LeftControl, RightControl, LeftShift, RightShift,
    A, C, V, X,
}
