using System.Globalization;
using Engine;

// What the bag does with the chosen item: its operation buttons, use, batch use, discard, donate and compose,
// the purchase of locked cells, and the replies that follow.
public partial class StoreHouseUI
{
    public const int DiscardOperation = 1, UseOperation = 2, DonateOperation = 3, ComposeOperation = 4, BatchOperation = 5, GetOperation = 6;

    Button? ButtonOf(int operation) => operation switch
    {
        DiscardOperation => DiscardButton,
        UseOperation => UseButton,
        DonateOperation => DonateButton,
        ComposeOperation => ComposeButton,
        BatchOperation => BatchButton,
        GetOperation => GetButton,
        _ => null,
    };

    IEnumerable<Button> Operations => [DiscardButton, BatchButton, UseButton, DonateButton, ComposeButton, GetButton, MoreButton];

    void HideOperations()
    {
        foreach (var button in Operations) button.GameObject.SetActive(false);
    }

    static void ShowIn(Button button, Transform panel)
    {
        button.GameObject.SetActive(true);
        button.Transform.SetParent(panel, false);
        button.Transform.SetAsLastSibling();
    }

    bool InMorePanel(Button button) => button.Transform.Parent == ButtonPanel;

    void HideMoreWhenIn(Button button)
    {
        if (InMorePanel(button)) ButtonPanel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Two operations sit in the row as they are listed (use before discard); more put the first of use, donate and
    /// compose in the row behind the More button, and every other one in the More panel.
    /// </summary>
    void LayOutOperations(List<int> operations)
    {
        if (operations.Count <= 2)
        {
            foreach (var op in operations)
            {
                if (ButtonOf(op) is not { } button) continue;
                ShowIn(button, ButtonHorizontalPanel);
                if (op == DiscardOperation) UseButton.Transform.SetAsFirstSibling();
            }
            return;
        }
        int primary = operations.FirstOrDefault(op => op is UseOperation or DonateOperation or ComposeOperation);
        if (ButtonOf(primary) is { } main) ShowIn(main, ButtonHorizontalPanel);
        ShowIn(MoreButton, ButtonHorizontalPanel);
        MoreButton.Transform.SetAsFirstSibling();
        foreach (var op in operations)
            if (op != primary && ButtonOf(op) is { } other) ShowIn(other, ButtonPanel);
    }

    public void OnMoreClick()
    {
        Play("click");
        ButtonPanel.GameObject.SetActive(!ButtonPanel.GameObject.ActiveSelf);
    }

    // ---- locked cells ----

    /// <summary>The gold for the next four cells: with <c>bagMax</c> / 4 = q it is <c>cell(q+1)</c> for q 2 … 12, else 0.</summary>
    public static int CellPrice(int bagMax)
    {
        var d = DecisionTables.Instance.getConfig();
        int[] prices = [d.cell3, d.cell4, d.cell5, d.cell6, d.cell7, d.cell8, d.cell9, d.cell10, d.cell11, d.cell12, d.cell13];
        int q = bagMax / 4;
        return q is >= 2 and <= 12 ? prices[q - 2] : 0;
    }

    void AskToOpenCells()
    {
        var box = UIRoot.Instance?.MessageBox;
        int price = CellPrice(BagMax);
        if ((Data?.GOLD ?? 0) < price)
        {
            box?.Show(string.Format(CultureInfo.InvariantCulture, "金币不足！需要{0}金币", price), "", null, "");
            return;
        }
        box?.Show(string.Format(CultureInfo.InvariantCulture, "确定要花{0}金币开启4个格子吗?", price), "", SureOpenCallback, CancelOpenCallback);
    }

    public void SureOpenCallback(string info) => Network.Instance?.SendCmd(new OpenBagCell());

    public void CancelOpenCallback(string info) { }

    /// <summary>Heard shown or hidden: the server has taken the gold either way. A refusal changes nothing.</summary>
    public void ResponesOpenBagCell(Response response)
    {
        var reply = response.Parse<protocol.ResponseOpenBagCell>();
        if (reply == null || reply.errorId != 0) return;
        var data = Data;
        if (data?.Role == null) return;
        data.UpdateBag(reply.item);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
        data.Role.bagMax += CellsPerPurchase;
        Refresh(CurrentType);
    }

    // ---- use, batch use, discard ----

    /// <summary>The chosen item in the current tab's section, or null.</summary>
    protocol.Item? ChosenItem() => FindSection(CurrentType)?.item.Find(i => i.id == CurrentGoodsID);

    public void OnUseClick()
    {
        Play("click");
        doUse(1);
        HideMoreWhenIn(UseButton);
    }

    public void OnBatchClick()
    {
        Play("click");
        if (ChosenItem() is not { } item) return;
        UIRoot.Instance?.AmountPanel.Show(1, PlayerData.CountOf(item.num), "批量使用", doUse);
        HideMoreWhenIn(BatchButton);
    }

    public void doUse(int count)
    {
        if (ChosenItem() == null) return;
        var line = ItemTables.Instance.GetItem(CurrentGoodsID);
        if (line != null && line.other != 0)
        {
            var needed = ItemTables.Instance.GetItem(line.other);
            // A required item the table does not know can never be held; the dialog names its id instead.
            bool held = needed != null && FindSection(needed.bag)?.item.Exists(i => i.id == line.other) == true;
            if (!held)
            {
                var name = needed?.name ?? line.other.ToString(CultureInfo.InvariantCulture);
                UIRoot.Instance?.MessageBox.Show(string.Format(CultureInfo.InvariantCulture, "需要{0}才能使用", name), "", null, "");
                return;
            }
        }
        Network.Instance?.SendCmd(new RequestUseItem { id = CurrentGoodsID, num = count, type = 1 });
    }

    public void OnDiscardClick()
    {
        Play("click");
        if (ChosenItem() is not { } item) return;
        if (item.num > 1) UIRoot.Instance?.AmountPanel.Show(1, PlayerData.CountOf(item.num), "丢 弃", SureDiscardAmountCallback);
        else SureDiscardAmountCallback(1);
        HideMoreWhenIn(DiscardButton);
    }

    public void SureDiscardAmountCallback(int count)
    {
        var box = UIRoot.Instance?.MessageBox;
        if (box == null) return;
        box.Show("确定要丢弃吗?", "", SureDiscard, CancelDiscard);
        box.SetParam(count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>OK of the discard question; <paramref name="info"/> carries the amount in decimal.</summary>
    public void SureDiscard(string info)
    {
        if (!int.TryParse(info, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
        {
            Log.Warn($"StoreHouseUI: discard amount '{info}' is not a whole number; nothing sent");
            return;
        }
        Network.Instance?.SendCmd(new RequestUseItem { id = CurrentGoodsID, num = count, type = 2 });
    }

    public void CancelDiscard(string info) { }

    /// <summary>After a use or discard the server agreed to: every tab again, and what a use gave named in a tip.</summary>
    public void ResponesUseItem(protocol.ResponseUseItem response)
    {
        if (response.errorId != 0) return;
        RefreshAll();
        if (response.itemShow.Count == 0 || response.itemShow[0].num < 0) return;
        var text = new System.Text.StringBuilder("你获得了");
        foreach (var shown in response.itemShow)
            if (ItemTables.Instance.GetItem(shown.id) is { } line) text.Append(' ').Append(line.name);
        UIRoot.Instance?.CreateFloatWin(text.ToString());
    }

    // ---- leaving for the gift and crafting screens ----

    public void OnDonateClick()
    {
        Play("click");
        HideMoreWhenIn(DonateButton);
        UIRoot.Instance?.ShowDonateUI(-1);
        GameObject.SetActive(false);
    }

    public void OnComposeClick()
    {
        Play("click");
        GameObject.SetActive(false);
        HideMoreWhenIn(ComposeButton);
        UIRoot.Instance?.ShowComposeUI();
    }
}
