using System.Collections;
using System.Globalization;
using System.Numerics;
using Res;
using Velmora.Engine;

/// <summary>
/// The update screen: status line, progress bar with size and speed, rotating help tip, a notice window and
/// a dialog for every state that needs the player. The update flow drives it through <see cref="changeState"/>
/// and <see cref="changeProgress"/>; it also gives the flow the update host's address, and picks the
/// display language and the music switch from the player's settings files.
/// </summary>
public sealed partial class AssetLoad : Component
{
    private const string UpdateHostType = "QZ";
    private const int FirstHelpTipId = 100;

    /// <summary>
    /// The dialog texts of content that could not be verified, with the play-on button and without it, and the
    /// caption of that button.
    /// </summary>
    public const int UnverifiedTextId = 16;
    public const int PlayOnTextId = 17;
    public const int UnverifiedRetryTextId = 18;

    // the play-on button's row: the dialog's window is that much taller while it shows
    private const float PlayOnRowHeight = 72;

    // set in the screen's template
    public List<HostServerData> hostServerList = [];
    public string appDownloadUrl = string.Empty;
    public float helpInfoRefuseTime = 10f;
    public string hostServer = string.Empty;
    public string hostIPv6Server = string.Empty;
    public SceneObject? tips;
    public Text? infoContent;
    public Text? helpContent;
    public Text? tipContent;
    public Button? btnTipSure;
    public Button? btnTipCancel;

    /// <summary>Offered in a failure dialog while complete earlier content is installed: the game goes on with it.</summary>
    public Button? btnTipPlayOn;
    public SceneObject? sliderProcess;
    public Text? labProcess;
    public Text? labNumber;
    public Text? labResVersion;
    public Text? labInfo;

    /// <summary>The image that draws the bar; its parent is scaled to the progress.</summary>
    public Image? shaderObject;

    private ObjectTemplate? noticeObj;
    private Transform? m_sliderScale;
    private CsvTable? m_assetLoadInfo;
    private string m_noticeName = string.Empty;
    private string m_noticeContent = string.Empty;
    private int m_languageIndex = LocalizationMgr.EnglishColumn;
    private UpdateStateEnum updateStateEnum;
    private bool isShowHelpInfo = true;
    private Routine? m_helpTips;
    // megabytes shown at the last progress update
    private double firtChangeSize;
    private bool isOpenMusic = true;
    // failure dialogs accepted unattended so far
    private int m_unattendedRetries;

    /// <summary>The last state shown.</summary>
    public UpdateStateEnum ShownState => updateStateEnum;

    /// <summary>The column of the text table in use (1 Chinese, 2 English, 3 French).</summary>
    public int LanguageIndex => m_languageIndex;

    public bool IsOpenMusic => isOpenMusic;

    protected override void Awake() => hostServer = InitHostServerInfo(UpdateHostType);

    /// <summary>The update host's base URL, ending in "/": the host list's, else the deployment's.</summary>
    public string GetHostServer() =>
        hostServer.Length > 0 ? hostServer : UpdateManager.WithSlash(DeploymentSettings.Current.UpdateHost);

    public void Init(string localVersion)
    {
    }

    /// <summary>Takes the texts, the notice template and the settings, and shows the first status with a full bar.</summary>
    public void Init(string localVersion, ObjectTemplate? noticeObj, CsvTable? showInfo)
    {
        m_assetLoadInfo = showInfo;
        SetLanguage();
        SetMusicOpen();
        ResourceManager.Instance?.OpenMusic(isOpenMusic);
        if (labResVersion is not null)
            labResVersion.Value = localVersion;
        this.noticeObj = noticeObj;
        m_sliderScale = shaderObject?.Transform.Parent;
        SetText(infoContent, GetInfoString(1));
        SetText(labInfo, GetInfoString(1));
        SetText(btnTipSure?.SceneObject.GetComponentInChildren<Text>(true), GetInfoString(9));
        SetText(btnTipCancel?.SceneObject.GetComponentInChildren<Text>(true), GetInfoString(10));
        // an older table has no text for it: the template's own label stays
        if (HasInfo(PlayOnTextId))
            SetText(btnTipPlayOn?.SceneObject.GetComponentInChildren<Text>(true), GetInfoString(PlayOnTextId));
        ShowPlayOnRow(false);
        SetText(tipContent, GetInfoString(12));
        tips?.SetActive(false);
        ShowSliderProcess(1);
        StartHelpTips();
        helpContent?.SceneObject.SetActive(false);
        StatusBox?.SetActive(false);
    }

    /// <summary>The text of <paramref name="id"/> in the current language, escapes restored; the id itself when the table has none.</summary>
    public string GetInfoString(int id)
    {
        var text = m_assetLoadInfo?.GetValue(id, m_languageIndex);
        return text is null ? id.ToString(CultureInfo.InvariantCulture) : LocalizationMgr.Restore(text);
    }

    /// <summary>Whether the text table has <paramref name="id"/> in the current language.</summary>
    private bool HasInfo(int id) => m_assetLoadInfo?.GetValue(id, m_languageIndex) is not null;

    public void SetNoticeInfo(string content, string name)
    {
        m_noticeContent = content;
        m_noticeName = name;
    }

    /// <summary>Opens the notice window with the update host's title and text; its close button destroys it.</summary>
    public void ShowUpdateNotice()
    {
        if (noticeObj is null)
            return;
        var window = SceneObject.Instantiate(noticeObj, Transform.Parent);
        SetText(window.Transform.Find("Content/Title/Text")?.SceneObject.GetComponent<Text>(), m_noticeName);
        SetText(window.Transform.Find("Content/InfoRect/Notice")?.SceneObject.GetComponent<Text>(), m_noticeContent);
        window.Transform.Find("Content/Title/Close")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() => Destroy(window));
    }

    /// <summary>Once a second while downloading: the sizes, the speed since the last call and the bar.</summary>
    public void changeProgress(UpdateProgress updateProgress)
    {
        SetText(labInfo, string.Empty);
        ShowHelpTip();
        double done = updateProgress.OverDownSize + updateProgress.CurDownSize;
        double needed = updateProgress.NeedDownSize;
        double speed = done - firtChangeSize > 0 ? (done - firtChangeSize) * 1024 : 0;
        firtChangeSize = done;
        SetText(labNumber, Fill(GetInfoString(8), OneDecimal(Math.Min(done, needed)), OneDecimal(needed)));
        SetText(labProcess, Fill(GetInfoString(13), OneDecimal(speed)));
        ShowSliderProcess((float)updateProgress.DownProgress);
    }

    /// <summary>The bar's parent takes the progress as its x scale; the value is not limited to 0..1.</summary>
    public void ShowSliderProcess(float process)
    {
        if (m_sliderScale is null)
            return;
        var scale = m_sliderScale.LocalScale;
        m_sliderScale.LocalScale = new Vector3(process, scale.Y, scale.Z);
    }

    protected override void OnDestroy()
    {
        if (tips is not null && tips.ActiveSelf)
        {
            btnTipSure?.OnClick.RemoveAllListeners();
            btnTipCancel?.OnClick.RemoveAllListeners();
        }
    }

    /// <summary>The object that holds the status line.</summary>
    private SceneObject? StatusBox => labInfo?.Transform.Parent?.SceneObject;

    private string InitHostServerInfo(string serverType) =>
        hostServerList.FirstOrDefault(s => s.ServerType == serverType)?.ServerHost ?? string.Empty;

    private void StartHelpTips()
    {
        isShowHelpInfo = true;
        if (m_helpTips is null || m_helpTips.IsDone)
            m_helpTips = StartRoutine(HelpTips());
    }

    private IEnumerator HelpTips()
    {
        var rows = m_assetLoadInfo?.Rows;
        if (rows is null || rows.Count == 0 || !int.TryParse(rows[^1][0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int maxCount)
            || maxCount <= FirstHelpTipId)
            yield break;
        var wait = new WaitForSeconds(helpInfoRefuseTime);
        while (isShowHelpInfo)
        {
            SetText(helpContent, GetInfoString(Random.Shared.Next(FirstHelpTipId, maxCount)));
            yield return wait;
        }
    }

    /// <summary>The help tip shows while the flow works, and its rotation runs again after an earlier success stopped it.</summary>
    private void ShowHelpTip()
    {
        if (helpContent is null || helpContent.SceneObject.ActiveSelf)
            return;
        helpContent.SceneObject.SetActive(true);
        StartHelpTips();
    }

    private void ShowStatus(int textId)
    {
        StatusBox?.SetActive(true);
        SetText(labInfo, GetInfoString(textId));
        ShowHelpTip();
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }

    private static string OneDecimal(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A table text with its numbered places filled; a text whose places do not fit is shown as it is.</summary>
    private static string Fill(string format, params object[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
