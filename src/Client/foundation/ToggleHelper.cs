using Engine;

/// <summary>
/// Colours the two labels of the bag's three tabs (1 props, 2 task items, 3 fragments) as their toggles change, and
/// tells <see cref="Callback"/> which tab was touched. A tab that is already current and turns on again does nothing.
/// </summary>
public class ToggleHelper : Component
{
    public Text? textProp, textProp1, textTask, textTask1, textFragment, textFragment1;
    public Color ActiveColor = new(97 / 255f, 45 / 255f, 25 / 255f);
    public Color InactiveColor = new(224 / 255f, 219 / 255f, 178 / 255f);
    public Action<int>? Callback;
    public int type = 1;

    public void OnToggleProp(bool check) => Touch(1, check, textProp, textProp1);
    public void OnToggleTask(bool check) => Touch(2, check, textTask, textTask1);
    public void OnToggleFragment(bool check) => Touch(3, check, textFragment, textFragment1);

    void Touch(int tab, bool check, Text? first, Text? second)
    {
        if (type == tab && check) return;
        // The tab becomes current even when it was switched off: the next toggle that turns on corrects it.
        type = tab;
        if (first != null)
        {
            first.Color = check ? ActiveColor : InactiveColor;
            if (second != null) second.Color = first.Color;
        }
        Callback?.Invoke(tab);
    }
}
