/*
 * Keeps the mail rows and the opened mail's pane in step with the player model, and sends take and
 * delete requests to the server. LoadMail matches the rows to the model when the tab opens,
 * AddMail puts in a single arrival, and OnMailItemClick fills the pane and sets currentMailID, the
 * id both requests carry. Neither request changes the mail shown: DoneTakeGift and DelMail do that
 * when their events arrive. Rows and cells that are destroyed also leave listMail and
 * listMailGift, because later loops touch whatever those lists hold.
 */
using System.Globalization;
using Engine;

// The Mail tab: the mails the model holds, newest first, and the open mail's text and attachments. Mail rows and
// attachment cells are made for what is shown and destroyed when they go.
public partial class FriendUI
{
    public const int MailDays = 7;

    public readonly List<MailItem> listMail = new();
    public readonly List<MailGift> listMailGift = new();
    /// <summary>
    /// Empty while no mail is open; the take and delete buttons then send nothing.
    /// </summary>
    public string currentMailID = "";

    public Transform? mailLeftView, mailGiftView;
    public Text? MailTitle, MailText;
    public GameObject? TakeButton;
    public MailItem? mailItemTemplate;
    public MailGift? mailGiftTemplate;

    /// <summary>"剩余{0}天": seven less the whole days since the mail came, below zero once it is past.</summary>
    public static string DaysLeft(string dateTime, DateTime now)
    {
        // A date that reads as DateTime.MinValue counts as zero days old and shows the full 7. The
        // cast drops the part day: a mail 2 days and 5 hours old gives 7 - 2 = 5, and one 9 days
        // old gives -2.
        var came = PlayerMessage.ReadDateTime(dateTime);
        int days = came == DateTime.MinValue ? 0 : (int)(now - came).TotalDays;
        return string.Format(CultureInfo.InvariantCulture, "剩余{0}天", MailDays - days);
    }

    /// <summary>
    /// Builds and fills a row but leaves adding it to listMail to the caller. Title and sender are
    /// escaped so that markup in them shows as plain text. The template and mailLeftView must be
    /// set before this runs.
    /// </summary>
    MailItem NewMailRow(PlayerData.Mail mail)
    {
        var row = Runtime.Build(() => MailItem.Instantiate(mailItemTemplate!, mailLeftView!));
        row.ID = mail.id;
        if (row.textTile != null) row.textTile.Value = RichText.Escape(mail.title);
        if (row.textDateTime != null) row.textDateTime.Value = mail.dateTime;
        if (row.textFrom != null) row.textFrom.Value = RichText.Escape(mail.from);
        if (row.textExpire != null) row.textExpire.Value = DaysLeft(mail.dateTime, DateTime.Now);
        row.OnClick = OnMailItemClick;
        row.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        row.GameObject.SetActive(true);
        return row;
    }

    public void LoadMail()
    {
        var model = Model;
        currentMailID = "";
        // Backwards, so that RemoveAt doesn't shift the rows still to be checked.
        for (int i = listMail.Count - 1; i >= 0; i--)
        {
            var row = listMail[i];
            row.Unselected();
            if (model != null && model.listMail.Exists(m => m.id == row.ID)) continue;
            GameObject.Destroy(row.GameObject);
            listMail.RemoveAt(i);
        }
        // Walks the model from its end, so its last mail gets the first new row; mails that
        // already have a row are passed over.
        if (model != null)
            for (int i = model.listMail.Count - 1; i >= 0; i--)
            {
                var mail = model.listMail[i];
                if (listMail.Exists(r => r.ID == mail.id)) continue;
                var row = NewMailRow(mail);
                row.imageRedDot?.SetActive(model.HaveNewMail(mail.id));
                listMail.Add(row);
            }
        if (model == null || !model.listMail.Exists(m => m.id == currentMailID)) ClearMailGift();
    }

    public void AddMail(PlayerData.Mail mail)
    {
        if (mail == null) return;
        var row = NewMailRow(mail);
        // Index 0 puts the arrival at the top of the view. Its place in listMail doesn't matter,
        // since rows are looked up there by id.
        row.Transform.SetSiblingIndex(0);
        listMail.Add(row);
    }

    void ClearCells()
    {
        foreach (var cell in listMailGift) GameObject.Destroy(cell.GameObject);
        listMailGift.Clear();
    }

    public void OnMailItemClick(MailItem item)
    {
        goMailSecond?.SetActive(true);
        Show(false, goMailTip, goFriendTip);
        foreach (var row in listMail) row.Unselected();
        item.Selected();
        ClearCells();
        var model = Model;
        var mail = model?.listMail.Find(m => m.id == item.ID);
        if (mail == null) return;
        if (MailText != null) MailText.Value = RichText.Escape(mail.content);
        if (MailTitle != null) MailTitle.Value = RichText.Escape(mail.title);
        // Status 2 lists no attachments, even if mail.items has some, and is marked read at once.
        if (mail.status == 2)
        {
            item.imageRedDot?.SetActive(false);
            model!.ReadMail(mail.id);
        }
        else
            foreach (var gift in mail.items ?? new())
            {
                var line = ItemTables.Instance.GetItem(gift.key);
                var icon = line == null || string.IsNullOrEmpty(line.icon) ? null : Resources.LoadSprite(line.icon);
                // An item missing from the table or without a loadable icon gets no cell. The
                // cells are what is counted below, so a mail with nothing but such items counts as
                // having nothing to take.
                if (icon == null) continue;
                var cell = Runtime.Build(() => MailGift.Instantiate(mailGiftTemplate!, mailGiftView!));
                if (cell.image != null) { cell.image.Sprite = icon; cell.image.Color = Color.White; }
                if (cell.textCount != null) cell.textCount.Value = gift.value.ToString(CultureInfo.InvariantCulture);
                cell.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                cell.Transform.LocalScale = System.Numerics.Vector3.One;
                cell.GameObject.SetActive(true);
                listMailGift.Add(cell);
            }
        TakeButton?.SetActive(listMailGift.Count > 0);
        // A mail with nothing to take is read once it is opened: nothing else would ever clear its mark.
        if (mail.status != 2 && listMailGift.Count == 0)
        {
            item.imageRedDot?.SetActive(false);
            model!.ReadMail(mail.id);
        }
        currentMailID = item.ID;
    }

    public void OnTakeButton()
    {
        Click();
        if (currentMailID.Length == 0) return;
        // Type 1 takes and type 0, in OnDelMail, deletes. The cells stay until the DoneTakeGift
        // event confirms.
        Network.Instance?.SendCmd(new RequestOperateMessage { mid = currentMailID, type = 1 });
    }

    public void DoneTakeGift(string mid)
    {
        UIRoot.Instance?.CreateFloatWin("成功领取物品");
        Model?.ReadMail(mid);
        listMail.Find(r => r.ID == mid)?.imageRedDot?.SetActive(false);
        // Another mail may have been opened since the request went out; its cells and button must
        // stay.
        if (mid != currentMailID) return;
        ClearCells();
        TakeButton?.SetActive(false);
    }

    public void OnDelMail()
    {
        Click();
        if (currentMailID.Length == 0) return;
        Network.Instance?.SendCmd(new RequestOperateMessage { mid = currentMailID, type = 0 });
    }

    public void DelMail(string mid)
    {
        if (MailText != null) MailText.Value = "";
        if (MailTitle != null) MailTitle.Value = "";
        currentMailID = "";
        if (listMail.Find(r => r.ID == mid) is not { } row) return;
        listMail.Remove(row);
        GameObject.Destroy(row.GameObject);
        ClearCells();
        TakeButton?.SetActive(false);
    }

    public void ClearMailGift()
    {
        if (MailText != null) MailText.Value = "";
        if (MailTitle != null) MailTitle.Value = "";
        currentMailID = "";
        ClearCells();
        TakeButton?.SetActive(false);
    }
}
