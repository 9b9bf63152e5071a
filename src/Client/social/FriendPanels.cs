using System.Globalization;
using Engine;

/// <summary>The friend and message requests that several social screens send alike.</summary>
static class FriendRequests
{
    /// <summary>1 add, 2 delete, 3 search.</summary>
    public static void Operate(int type, int id) =>
        Network.Instance?.SendCmd(new RequestOperateFriend { type = type, id = id });

    public static void OperateMessage(string mid, int type) =>
        Network.Instance?.SendCmd(new RequestOperateMessage { mid = mid, type = type });
}

/// <summary>The pending friend requests: agree or refuse each.</summary>
public class FriendRequestUI : Component
{
    public void OnItemAgreeClick(AddFriendRequest request)
    {
        AudioManager.Instance?.PlaySound("click");
        FriendRequests.OperateMessage(request.mid, 1);
    }

    public void OnItemRefuseClick(AddFriendRequest request)
    {
        AudioManager.Instance?.PlaySound("click_off");
        FriendRequests.OperateMessage(request.mid, 0);
    }
}

/// <summary>Adding a friend: by the id typed, or the player the search found.</summary>
public class AddFriendUI : Component
{
    public InputField? inputSearch;
    /// <summary>The player the search found.</summary>
    public int foundPlayer;

    public void OnSearchButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        if (!int.TryParse(inputSearch?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Log.Info($"AddFriendUI: '{inputSearch?.Text}' is no player id; nothing searched");
            return;
        }
        FriendRequests.Operate(3, id);
    }

    public void OnAddButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        FriendRequests.Operate(1, foundPlayer);
    }
}

/// <summary>
/// The recommended players, by tab: story 10, endless 11, team 12, fashion 13. While shown it hears the
/// recommendation reply (2064), which no one else reads.
/// </summary>
public class RecommentFriend : Component
{
    public const int Story = 10, Endless = 11, Team = 12, Fashion = 13;

    public int currentType = Story;
    public readonly List<protocol.Recommend> listRecommend = new();

    protected override void OnEnable()
    {
        Network.Instance?.RegisterHandler((int)protocol.SToC.RESPONSERECOMMENDFRIEND, OnNetRecommendFriend);
        Ask(Story);
    }

    protected override void OnDisable() =>
        Network.Instance?.UnRegisterHandler((int)protocol.SToC.RESPONSERECOMMENDFRIEND, OnNetRecommendFriend);

    void Ask(int type)
    {
        currentType = type;
        Network.Instance?.SendCmd(new RequestRecommendFriend { type = type });
    }

    public void OnRefreshClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Ask(currentType);
    }

    public void OnToggleStory(bool on) { if (on) Ask(Story); }
    public void OnToggleTeam(bool on) { if (on) Ask(Team); }
    public void OnToggleEndless(bool on) { if (on) Ask(Endless); }
    public void OnToggleFashion(bool on) { if (on) Ask(Fashion); }

    public void OnRecommendItemClick(protocol.Recommend item)
    {
        AudioManager.Instance?.PlaySound("click");
        if (item.player != null) FriendRequests.Operate(1, item.player.id);
    }

    public void OnNetRecommendFriend(Response response)
    {
        var reply = response.Parse<protocol.ResponseRecommendFriend>();
        if (reply == null || reply.errorId != 0) return;
        listRecommend.Clear();
        listRecommend.AddRange(reply.playerList);
    }
}

/// <summary>The pop-up of actions on a friend row.</summary>
public class OperationUI : Component
{
    public int playerId;

    public void SureDelFriendCallback(string param) => FriendRequests.Operate(2, playerId);

    public void OnAddFriend()
    {
        AudioManager.Instance?.PlaySound("click");
        FriendRequests.Operate(1, playerId);
    }
}

/// <summary>A player's card.</summary>
public class PlayerStateUI : Component
{
    public int playerId;
    public int head, lv, uiType;
    public string playerName = "", sign = "";

    /// <summary>Opens the card of a player; <paramref name="type"/> 1 for a friend row, 2 for any other.</summary>
    public void Show(UIImage? image, int head, string name, int id, int lv, int type, string sign)
    {
        (this.head, playerName, playerId, this.lv, uiType, this.sign) = (head, name ?? "", id, lv, type, sign ?? "");
        GameObject.SetActive(true);
    }

    public void SureDelFriendCallback(string param) => FriendRequests.Operate(2, playerId);

    public void OnAddFriend()
    {
        AudioManager.Instance?.PlaySound("click");
        FriendRequests.Operate(1, playerId);
    }
}
