using Engine;
using protocol;

// The server messages the player model applies. Each handler decodes its message, applies it and raises
// the events the open screens refresh on. Handlers run in the connection's frame step on the main thread;
// a body that does not decode, or a message that needs a role before there is one, is logged and ignored,
// so a bad frame never reaches the model half-applied.
public partial class PlayerData
{
    const string RepeatLoginText = "您的账号在别的设备登录，将强制下线";

    /// <summary>The handled server messages, in the order they are registered with the connection.</summary>
    internal (int CmdID, Network.OnResponse Handler)[] Handlers() =>
    [
        ((int)SToC.REPORTCHAT, OnNetReportChat),
        ((int)SToC.RESPONSEOPERATEMESSAGE, OnNetOperateMessage),
        ((int)SToC.REPORTMESSAGE, OnNetReportMessage),
        ((int)SToC.REPORTFRIEND, OnNetReportFriend),
        ((int)SToC.REPORTDELETEFRIEND, OnNetDelFriend),
        ((int)SToC.REPORTUPDATETASK, OnNetUpdateTask),
        ((int)SToC.REPORTREPEATLOGIN, OnNetRepeatLogin),
        ((int)SToC.RESPONSEBUYCLOTHING, OnNetBuyClothing),
        ((int)SToC.RESPONSECHANGECUPBOARD, OnNetChangeCupboard),
        ((int)SToC.RESPONSEFINISHTASK, OnNetFisishTask),
        ((int)SToC.RESPONSECUPBOARDTOBODY, OnNetEquip),
        ((int)SToC.RESPONSECHANGEDRESS, OnNetChangeDress),
        ((int)SToC.RESPONSEUSEITEM, ResponesUseItem),
        ((int)SToC.REPORTSTATIONLOCATION, ReportLocation),
        ((int)SToC.REPORTINANDOUTSTATION, ReportInAndOutStation),
        ((int)SToC.RESPONSEGIVEPRESENT, ResponesGivePresent),
        ((int)SToC.RESPONSEBUYITEM, ResponesBuyItem),
        ((int)SToC.RESPONSEOPERATEFRIEND, OnNetOperateFriend),
        ((int)SToC.REPORTUPDATEFRIEND, OnNetReportUpdateFriend),
        ((int)SToC.REPORTSYSTEM, OnNetReportBroadcast),
        ((int)SToC.RESPONSESTARBITOMONEY, OnNetExchange),
        ((int)SToC.RESPONSEGETRANK, OnNetUpdateRank),
        ((int)SToC.RESPONSECHOOSEROLE, OnNetChooseRole),
        ((int)SToC.RESPONSEJOINFIGHTHALL, OnNetEnterHall),
        ((int)SToC.RESPONSECREATEROOM, OnNetCreateRoom),
        ((int)SToC.RESPONSEJOINROOM, OnNetJoinRoom),
        ((int)SToC.REPORTROOM, OnNetUpdateRoom),
        ((int)SToC.REPORTADDROOMROLE, OnNetPlayerEnterRoom),
        ((int)SToC.REPORTUPDATEROOMINSIDE, OnNetUpdateRoomPlayer),
        ((int)SToC.RESPONSEUPDATEROOMROLE, OnNetUpdateRoomSelf),
    ];

    partial void RegisterHandlers()
    {
        if (Network.Instance is not { } net)
        {
            Log.Error("PlayerData: no connection to register the message handlers with");
            return;
        }
        foreach (var (id, handler) in Handlers()) net.RegisterHandler(id, handler);
    }

    // ---- decoding ----

    /// <summary>The message a frame carries; null, logged, when the frame has no body or the body does not decode.</summary>
    static T? Read<T>(Response response) where T : class, new()
    {
        if (!response.TryParse<T>(out var message)) return null;
        if (message == null) Log.Warn($"command {response.CmdID}: frame without body; ignored");
        return message;
    }

    /// <summary>The message, when it decodes and a role is set; what arrives before the login has nothing to apply to.</summary>
    T? ReadForRole<T>(Response response) where T : class, new()
    {
        var message = Read<T>(response);
        if (message == null) return null;
        if (Role != null) return message;
        Log.Warn($"command {response.CmdID} before the login; ignored");
        return null;
    }

    /// <summary>True, logged, when a member the handler needs was not sent.</summary>
    static bool Lacks(object? member, Response response, string what)
    {
        if (member != null) return false;
        Log.Warn($"command {response.CmdID}: {what}; ignored");
        return true;
    }

    static void Tip(string text) => UIRoot.Instance?.CreateFloatWin(text);

    /// <summary>The model being worn: the role's model whose id is the current one; null when the role has none.</summary>
    RoleDress? CurrentModel()
    {
        var role = Role;
        return role?.roleList.Find(m => m != null && m.id == role.curRoleId);
    }

    static void CopyParts(Part from, Part to)
    {
        to.part1 = from.part1;
        to.part2 = from.part2;
        to.part3 = from.part3;
        to.part4 = from.part4;
        to.part5 = from.part5;
        to.part6 = from.part6;
        to.part7 = from.part7;
        to.part8 = from.part8;
        to.part9 = from.part9;
    }

    // ---- clothing and wardrobe ----

    public void OnNetBuyClothing(Response response)
    {
        var reply = ReadForRole<ResponseBuyClothing>(response);
        if (reply == null || reply.errorId != 0) return;
        UpdateBag(reply.item);
        // The server has charged for the clothing; without a model to hold it the totals still stand.
        if (CurrentModel() is { } model)
        {
            foreach (var bought in reply.clothingList)
            {
                var owned = model.allDressList.Find(d => d != null && d.id == bought.id);
                if (owned != null) owned.timeStamp = bought.timeStamp;
                else model.allDressList.Add(bought);
            }
        }
        else Log.Warn($"command {response.CmdID}: no current model {Role!.curRoleId}; the clothing is not recorded");
        if (reply.buyType == 1) EventDispatcher.TriggerEvent(EventDispatcherType.BuyClothing, reply);
        else EventDispatcher.TriggerEvent(EventDispatcherType.UnlockClothing, reply.clothingList);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
    }

    public void OnNetChangeCupboard(Response response)
    {
        var reply = ReadForRole<ResponseChangeCupboard>(response);
        if (reply == null || reply.errorId != 0) return;
        if (CurrentModel() is { } model)
        {
            var slot = model.cupboardList.Find(c => c != null && c.id == reply.id);
            if (slot != null && reply.type == 1) slot.partList = reply.part;
            else if (slot != null && reply.type == 2) slot.partList = null;
            if (reply.type == 0)
            {
                // Unlocking appends even when a slot with that id exists: the server counts slots, not ids.
                model.cupboardList.Add(new Cupboard { id = reply.id, status = 1 });
                Role!.cupboardNum += 1;
            }
        }
        else Log.Warn($"command {response.CmdID}: no current model {Role!.curRoleId}; wardrobe slot {reply.id} not changed");
        // The wardrobe refreshes before the totals move; no gold refresh follows.
        EventDispatcher.TriggerEvent(EventDispatcherType.ChangeCupboard, reply.id, reply.type);
        UpdateBag(reply.item);
    }

    public void OnNetEquip(Response response)
    {
        var reply = ReadForRole<ResponseCupboardToBody>(response);
        if (reply == null || !reply.status) return;
        var model = CurrentModel();
        var worn = model?.cupboardList.Find(c => c != null && c.id == 0);
        var slot = model?.cupboardList.Find(c => c != null && c.id == reply.id);
        if (worn == null || slot == null || Lacks(slot.partList, response, $"wardrobe slot {reply.id} holds no outfit")) return;
        CopyParts(slot.partList!, worn.partList ??= new Part());
        EventDispatcher.TriggerEvent(EventDispatcherType.Reload);
    }

    public void OnNetChangeDress(Response response)
    {
        var reply = ReadForRole<ResponseChangeDress>(response);
        if (reply == null || reply.errorId != 0) return;
        var worn = CurrentModel()?.cupboardList.Find(c => c != null && c.id == 0);
        if (worn == null || Lacks(reply.part, response, "reply without an outfit")) return;
        CopyParts(reply.part!, worn.partList ??= new Part());
        EventDispatcher.TriggerEvent(EventDispatcherType.ChangeDress, reply);
    }

    public void OnNetChooseRole(Response response)
    {
        var reply = ReadForRole<ResponseChooseRole>(response);
        // A refused purchase or switch must not hand the player a model the server did not give.
        if (reply == null || reply.errorId != 0) return;
        if (reply.type == 1)
        {
            if (reply.roleDress != null) Role!.roleList.Add(reply.roleDress);
            else Log.Warn($"command {response.CmdID}: model {reply.roleId} bought but not sent");
        }
        Role!.curRoleId = reply.roleId;
        UpdateBag(reply.item);
        EventDispatcher.TriggerEvent(EventDispatcherType.SwitchModel, reply.roleId);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
    }

    // ---- tasks ----

    public void OnNetFisishTask(Response response)
    {
        var reply = ReadForRole<ResponseFinishTask>(response);
        if (reply == null || reply.errorId != 0) return;
        var role = Role!;
        UpdateBag(reply.item);
        if (reply.taskId > 20000)
        {
            var row = TaskTables.Instance.GetItem(reply.taskId);
            if (row == null)
            {
                Log.Warn($"command {response.CmdID}: achievement {reply.taskId} has no row in table 'task'");
                return;
            }
            if (row.next != 0)
            {
                role.achievement.Add(new protocol.Task { id = row.next, nowNum = 0, status = 0 });
                role.achievement.RemoveAll(t => t == null || t.id == reply.taskId);
            }
            else if (role.achievement.Find(t => t != null && t.id == reply.taskId) is { } done) done.status = 1;
        }
        else if (role.dailyTask.Find(t => t != null && t.id == reply.taskId) is { } daily) daily.status = 1;
        EventDispatcher.TriggerEvent(EventDispatcherType.FisishTask, reply);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
    }

    public void OnNetUpdateTask(Response response)
    {
        var report = ReadForRole<ReportUpdateTask>(response);
        if (report == null || Lacks(report.task, response, "report without a task")) return;
        if (!Replace(Role!.dailyTask, report.task!)) Replace(Role.achievement, report.task!);
    }

    static bool Replace(List<protocol.Task> tasks, protocol.Task task)
    {
        int at = tasks.FindIndex(t => t != null && t.id == task.id);
        if (at < 0) return false;
        tasks[at] = task;
        return true;
    }

    // ---- bag, shop, exchange, rankings ----

    public void ResponesUseItem(Response response)
    {
        var reply = ReadForRole<ResponseUseItem>(response);
        if (reply == null) return;
        switch (reply.errorId)
        {
            case 0:
                break;
            case (int)ErrorCode.ACTIONFULL:
                Tip("体力已满");
                return;
            case (int)ErrorCode.BAGFULLERROR:
                Tip("次元箱已满，请清理后打开");
                return;
            default:
                return;
        }
        UpdateBag(reply.item);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
        EventDispatcher.TriggerEvent(EventDispatcherType.ResponesUseItem, reply);
    }

    public void ResponesBuyItem(Response response)
    {
        var reply = ReadForRole<ResponseBuyItem>(response);
        if (reply == null) return;
        if (reply.errorId == 0)
        {
            UpdateBag(reply.item);
            EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
        }
        // The shop and the quick purchase show their own refusal texts.
        EventDispatcher.TriggerEvent(EventDispatcherType.ResponesBuyItem, reply);
    }

    public void OnNetExchange(Response response)
    {
        var reply = ReadForRole<ResponseStarbiToMoney>(response);
        if (reply == null) return;
        if (reply.errorId != 0)
        {
            Tip("购买失败");
            return;
        }
        // The exchange screen compares this count of today's exchanges with the daily allowance.
        Role!.moneyNum += 1;
        UpdateBag(reply.item);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateExchangeCount);
    }

    public void OnNetUpdateRank(Response response)
    {
        var reply = Read<ResponseGetRank>(response);
        if (reply == null) return;
        listRank = reply.rankList;
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateRanking, reply.rankList);
    }

    // ---- forced logout ----

    public void OnNetRepeatLogin(Response response)
    {
        // The body carries nothing; the link is left as it is and the OK quits.
        Log.Info("OnNetRepeatLogin");
        if (UIRoot.Instance?.MessageBox is { } box) box.Show(RepeatLoginText, "", OnForceInline, "");
        else Log.Error("OnNetRepeatLogin: no dialog to tell the player");
    }
}
