using Engine;
using protocol;

// The two replies that end the login. Their step order is fixed: the player model and the city screen rely on it.
public partial class UIRoot
{
    public void LoginResult(Response response)
    {
        if (!response.TryParse<ResponseLogin>(out var reply) || reply == null) return;
        var data = PlayerData.Instance;
        if (data == null) return;
        if (reply.role == null && reply.errorId != 0)
        {
            // A refused login must not look like an account without a role: the player may try again.
            Log.Warn($"login refused ({reply.errorId})");
            CreateFloatWin("登录失败");
            LoginPanel.LoginRefused();
            return;
        }
        var role = reply.role;
        if (role != null)
        {
            AudioManager.Instance?.PlayMusic("bgm_main", false);
            role.cupboardNum += 1;
            data.Role = role;
            data.HandleCacheMessage();
            data.playerSet = ReadPlayerSet(role);
            if (role.lv > 1) data.playerSet.NewBie = false;
            ShowCityUI();
        }
        else
        {
            Set(LoginPanel, false);
            Set(MainPanel, false);
            Set(CreatePanel, true);
            Set(CityPanel, false);
            Set(RolePanel, false);
            Set(SelectGameTypePanel, false);
            Set(ShopPanel, false);
        }
        Log.Info("LoginResult:" + data.Physical);
        SetServerTime(reply.timeStamp);
        if (role != null) StartStamina(data, role);
    }

    public void CreateResult(Response response)
    {
        Log.Info("CreateRole");
        if (!response.TryParse<ResponseRole>(out var reply) || reply == null) return;
        var data = PlayerData.Instance;
        if (data == null) return;
        if (reply.errorId != 0)
        {
            if (reply.errorId == (int)ErrorCode.NAMECREATED) CreateFloatWin("名字重复");
            else if (reply.errorId == (int)ErrorCode.NAMEERROR) CreateFloatWin("名字不能超过6个字符");
            return;
        }
        var role = reply.role;
        if (role == null)
        {
            // No error and no role: nothing to enter the city with; the creation panel stays open.
            Log.Error("role-creation reply without a role");
            return;
        }
        role.cupboardNum += 1;
        data.Role = role;
        data.playerSet = ReadPlayerSet(role);
        data.HandleCacheMessage();
        SetServerTime(reply.timeStamp);
        StartStamina(data, role);
        ShowCityUI();
    }

    static PlayerSet ReadPlayerSet(Role role) =>
        string.IsNullOrEmpty(role.playerSet) ? new PlayerSet() : PlayerSet.FromJson(role.playerSet);

    static void SetServerTime(string? timeStamp)
    {
        if (long.TryParse(timeStamp, out var stamp)) ServerClock.Instance.serverTimeStamp = stamp;
        else Log.Warn("login reply: server time is not a decimal number; clock not set");
    }

    static void StartStamina(PlayerData data, Role role)
    {
        if (!long.TryParse(role.actionStamp, out var action))
        {
            Log.Warn("login reply: stamina time is not a decimal number; stamina not regenerated");
            return;
        }
        int recovery = DecisionTables.Instance.getConfig()?.recovery_time ?? 0;
        // The product is taken in 32 bits, as the server computes it; the sum in 64.
        int product = unchecked(recovery * 1000);
        data.StartPhysicalRise((action + product + 5000).ToString());
    }
}
