using Engine;
using UpdateState = VersionCheck.UpdateState;

/// <summary>
/// The start scene's progress label. Each frame it first shows what it worked out the frame before, then works out
/// the next text from the version checker's state, so the label trails the checker by one frame.
/// </summary>
public class UpdateUI : Component
{
    public VersionCheck? versionCheck;
    public Text? textUpdate;
    public string strUpdateInfo = "";
    public int nOldUpdateNum = -1;
    public int nOldUpdateMax = -1;

    protected override void Update()
    {
        if (textUpdate != null) textUpdate.Value = strUpdateInfo;
        if (versionCheck == null) return;

        var state = versionCheck.EnumUpdateState;
        if (state == UpdateState.eDownloadFiles)
        {
            int max = versionCheck.nMaxUpdateFileCount;
            int done = max - versionCheck.m_TaskList.Count;
            if (done != nOldUpdateNum || max != nOldUpdateMax)
            {
                nOldUpdateNum = done;
                nOldUpdateMax = max;
                strUpdateInfo = string.Format("正在更新({0}/{1})", done, max);
            }
            return;
        }

        // Leaving the downloads forgets the last count, so a retry shows its progress again at once.
        nOldUpdateNum = nOldUpdateMax = -1;
        strUpdateInfo = state switch
        {
            >= UpdateState.eUpdateError and <= UpdateState.eUnNoneSpace => "",
            UpdateState.eReadyDownload => versionCheck.GetUpdatePackSizeInfo(),
            _ => "检查更新中 ... ",
        };
    }
}
