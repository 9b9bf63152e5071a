using System.Numerics;
using Engine;

/// <summary>
/// The emote picker that the chat screens share: a grid of the packaged emote sheets' emotes, each an
/// <see cref="EmoteText"/> whose text is its tag. A tap hands the entry to <see cref="OnSelect"/>; the screen that
/// opened the picker decides where the tag goes.
/// </summary>
public class EmotePanel : Component
{
    public static readonly string[] Sheets = ["emote/faces", "emote/gifts"];
    public const float Cell = 64;

    public readonly List<EmoteText> entries = new();
    public Action<EmoteText>? OnSelect;

    /// <summary>Adds the emote sheets and their fonts to a text, so that its tags draw as pictures.</summary>
    public static void Dress(EmoteText text)
    {
        foreach (var sheet in Sheets)
            if (EmoteSheet.Load(sheet) is { } asset) SpriteGraphic.AddTo(text, asset);
    }

    /// <summary>The picker, hidden, <paramref name="columns"/> entries a row.</summary>
    public static EmotePanel Build(Transform parent, Vector2 position, int columns = 5)
    {
        var tags = new List<string>();
        foreach (var sheet in Sheets)
            if (EmoteSheet.Load(sheet) is { } asset)
                tags.AddRange(asset.listSpriteGroup.Select(g => $"[{asset.ID}#{g.tag}]"));
        int rows = Math.Max(1, (tags.Count + columns - 1) / columns);
        var size = new Vector2(columns * Cell + 24, rows * Cell + 24);
        var card = PanelKit.Card(parent, "EmotePanel", position, size);
        var panel = card.GameObject.AddComponent<EmotePanel>();
        for (int i = 0; i < tags.Count; i++)
        {
            var at = new Vector2((i % columns - (columns - 1) / 2f) * Cell, ((rows - 1) / 2f - i / columns) * Cell);
            var cell = PanelKit.Cell(card.Transform, "Emote" + i, at, new Vector2(Cell - 6, Cell - 6));
            cell.RaycastTarget = true;
            var go = GameObject.CreateUI("Text", cell.Transform);
            ((RectTransform)go.Transform).Stretch();
            var text = go.AddComponent<EmoteText>();
            text.FontSize = 40;
            text.Alignment = TextAnchor.MiddleCenter;
            text.RaycastTarget = false;
            Dress(text);
            text.Value = tags[i];
            cell.GameObject.AddComponent<Button>().OnClick += () => panel.OnSelect?.Invoke(text);
            panel.entries.Add(text);
        }
        card.GameObject.SetActive(false);
        return panel;
    }
}
