using System.Numerics;
using Engine;

/// <summary>
/// One skill timer row of the display: the skill's icon and a bar that fills as its time runs. Its tick comes 1 s
/// after it is set up and every 0.5 s after that, on engine time (a pause does not hold it); the row removes
/// itself on the tick that reaches the skill's whole seconds.
/// </summary>
public class SkillTimeItem : Component
{
    const string Tick = "TimeDown";

    public UIImage ImageSkill = null!;
    public UIImage ImageTime = null!;
    public int SkillID;
    public float time;
    public float SkillTime;

    public void SetSkillInfo(int id)
    {
        var row = SkillManager.Instance.GetItem(id);
        if (row != null && !string.IsNullOrEmpty(row.icon) && Resources.LoadTexture(row.icon) is { } tex)
            ImageSkill.Sprite = new Sprite(tex, pivot: new Vector2(0.5f, 0.5f));
        SkillID = id;
        SkillTime = (int)(row?.time ?? 0);
        ResetTimer();
    }

    public void ResetTimer()
    {
        CancelInvoke(Tick);
        time = 0;
        ImageTime.FillAmount = 0;
        InvokeRepeating(Tick, TimeDown, 1, 0.5f);
    }

    public void TimeDown()
    {
        time += 0.5f;
        if (time >= SkillTime)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        ImageTime.FillAmount = time / SkillTime;
    }

    /// <summary>The row template: icon on the left, the filling bar beside it.</summary>
    public static SkillTimeItem Build(Transform parent) => Runtime.Build(() =>
    {
        var rt = ModeWidgets.Rect("SkillTimeItem", parent, 200, 52);
        rt.GameObject.SetActive(false);
        var item = rt.GameObject.AddComponent<SkillTimeItem>();
        item.ImageSkill = ModeWidgets.Image("ImageSkill", rt, 48, 48, -74, 0, Color.White);
        PanelKit.ProgressFrame(rt, "Track", new Vector2(32, 0), new Vector2(134, 20));
        item.ImageTime = PanelKit.BarSegment(rt, "ImageTime", new Vector2(32, 0), new Vector2(126, 14));
        item.ImageTime.Color = new Color(1f, 0.78f, 0.25f);
        // A sliced bar shrinks from the left and keeps its round ends; without the skin a plain cut.
        if (item.ImageTime.Sprite == null) item.ImageTime.Type = ImageType.Filled;
        item.ImageTime.FillMethod = FillMethod.Horizontal;
        return item;
    });
}
