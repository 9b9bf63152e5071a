/// <summary>The view asked of the avatar builder and the snapshot renderer: 1 the front, any other value the side.</summary>
public static class AvatarView
{
    public const int Front = 1;
    public const int Side = 2;

    public static bool IsFront(int view) => view == Front;

    /// <summary>The suit's skeleton document for the view, as the table writes it.</summary>
    public static string? Json(SuitLine suit, int view) => IsFront(view) ? suit.front_json : suit.right_json;

    public static string? Atlas(SuitLine suit, int view) => IsFront(view) ? suit.front_atlas : suit.right_atlas;

    public static string? Texture(SuitLine suit, int view) => IsFront(view) ? suit.front_texture : suit.right_texture;
}
