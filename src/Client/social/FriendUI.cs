using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The friend screen: friends, recent contacts with private chat, and mail. The switcher opens it on the recent
/// contacts with one player selected (<see cref="ShowRecent"/>) and hides it before the gift and report screens.
/// </summary>
public class FriendUI : Component
{
    public Toggle? toggleRecent, toggleMail, toggleFriend;
    public GameObject? goFriendGroup, goRecommendGroup, goMailGroup, goFriendTip, goRecentGroup;
    public Text? textFriendliness;
    public InputField? inputChat;
    /// <summary>0 recent contacts, 1 friends, 2 mail.</summary>
    public int currentTab;
    /// <summary>The recent contacts in the order they are listed.</summary>
    public readonly List<int> listRecent = new();
    /// <summary>The player selected in the current tab.</summary>
    public int selectedPlayer;
    /// <summary>The mail selected on the mail tab.</summary>
    public string selectedMail = "";

    public void ShowRecent(int PlayerID)
    {
        toggleRecent?.SetIsOnWithoutNotify(true);
        toggleMail?.SetIsOnWithoutNotify(false);
        toggleFriend?.SetIsOnWithoutNotify(false);
        goFriendGroup?.SetActive(false);
        goRecommendGroup?.SetActive(false);
        goMailGroup?.SetActive(false);
        goFriendTip?.SetActive(false);
        goRecentGroup?.SetActive(true);
        textFriendliness?.GameObject.SetActive(true);
        currentTab = 0;
        GameObject.SetActive(true);
        listRecent.Clear();
        if (PlayerData.Instance is { } data) listRecent.AddRange(data.RecentMessages.Keys);
        selectedPlayer = PlayerID;
    }

    /// <summary>Opens the screen on its friends tab.</summary>
    public void ShowFriend()
    {
        toggleRecent?.SetIsOnWithoutNotify(false);
        toggleMail?.SetIsOnWithoutNotify(false);
        toggleFriend?.SetIsOnWithoutNotify(true);
        goRecentGroup?.SetActive(false);
        goMailGroup?.SetActive(false);
        goFriendGroup?.SetActive(true);
        currentTab = 1;
        GameObject.SetActive(true);
    }

    static bool IsFriend(int id) => PlayerData.Instance?.Role?.friendList.Exists(f => f.player?.id == id) ?? false;

    public void OnFriendSendClick()
    {
        var text = inputChat?.Text ?? "";
        if (text.Length == 0) return;
        AudioManager.Instance?.PlaySound("click");
        var chat = new protocol.Chat { type = IsFriend(selectedPlayer) ? 3 : 6, content = text };
        Network.Instance?.SendCmd(new RequestSendChat { chat = chat, id = selectedPlayer });
        if (inputChat != null) inputChat.Text = "";
    }

    /// <summary>OK of the question whether to delete the selected friend.</summary>
    public void SureDelFriendCallback(string param) => FriendRequests.Operate(2, selectedPlayer);

    public void OnTakeButton()
    {
        AudioManager.Instance?.PlaySound("click");
        FriendRequests.OperateMessage(selectedMail, 1);
    }

    public void OnDelMail()
    {
        AudioManager.Instance?.PlaySound("click");
        FriendRequests.OperateMessage(selectedMail, 0);
    }

    public void OnCloseClick() => PanelKit.BackToCity(this);

    public static FriendUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "FriendPanel", "好友", new Color(0.86f, 0.94f, 0.90f));
        var friend = panel.AddComponent<FriendUI>();
        PanelKit.BackButton(panel.Transform, friend.OnCloseClick);
        friend.toggleRecent = PanelKit.Tab(panel.Transform, "ToggleRecent", "最 近", new Vector2(-200, 220));
        friend.toggleFriend = PanelKit.Tab(panel.Transform, "ToggleFriend", "好 友", new Vector2(0, 220));
        friend.toggleMail = PanelKit.Tab(panel.Transform, "ToggleMail", "邮 件", new Vector2(200, 220));
        friend.goRecentGroup = PanelKit.Label(panel.Transform, "RecentGroup", "最近联系人", new Vector2(0, 60), new Vector2(800, 200), 30).GameObject;
        friend.goFriendGroup = PanelKit.Label(panel.Transform, "FriendGroup", "好友列表", new Vector2(0, 60), new Vector2(800, 200), 30).GameObject;
        friend.goMailGroup = PanelKit.Label(panel.Transform, "MailGroup", "邮件列表", new Vector2(0, 60), new Vector2(800, 200), 30).GameObject;
        friend.goRecentGroup.SetActive(false);
        friend.goMailGroup.SetActive(false);
        friend.textFriendliness = PanelKit.Label(panel.Transform, "Friendliness", "", new Vector2(0, -80), new Vector2(400, 40), 24);
        friend.inputChat = PanelKit.Input(panel.Transform, "InputChat", new Vector2(-80, -250), new Vector2(520, 60));
        PanelKit.Button(panel.Transform, "SendButton", "发 送", new Vector2(280, -250), friend.OnFriendSendClick, new Vector2(130, 60));
        friend.toggleFriend.SetIsOnWithoutNotify(true);
        panel.SetActive(false);
        return friend;
    }
}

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

    public void SureDelFriendCallback(string param) => FriendRequests.Operate(2, playerId);

    public void OnAddFriend()
    {
        AudioManager.Instance?.PlaySound("click");
        FriendRequests.Operate(1, playerId);
    }
}
