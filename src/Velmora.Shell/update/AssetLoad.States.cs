using System.Collections;
using System.Globalization;
using System.Numerics;
using Res;
using Velmora.Engine;

public sealed partial class AssetLoad
{
    // the texts of disk faults and of content that could not be verified came after the first tables:
    // content made before them shows the plain failure text

    /// <summary>Dialog: not enough storage space for the update.</summary>
    private const int NoSpaceText = 20;

    /// <summary>Dialog: the update could not write into the folder {0}.</summary>
    private const int UnwritableFolderText = 21;

    private Routine? m_accepting;

    /// <summary>Shows what the update flow's new state asks of the player.</summary>
    public void changeState(UpdateStateEnum updateState)
    {
        updateStateEnum = updateState;
        switch (updateState)
        {
            case UpdateStateEnum.TooOld:
                ShowDialog(3, () =>
                {
                    Application.OpenURL(ResDefine.AppDownloadURL);
                    Application.Quit();
                });
                break;
            case UpdateStateEnum.NoNet:
                ShowDialog(2, () =>
                {
                    CloseDialog();
                    LEBianUpdateManager.Instance?.ReQueryUpdate();
                });
                break;
            case UpdateStateEnum.NoWifi:
                ShowDialog(4, () =>
                {
                    CloseDialog();
                    ResDefine.AllowDowloadFromWWAN = true;
                    UpdateManager.Instance?.ReStartUpdate();
                });
                break;
            case UpdateStateEnum.Failed:
                ShowDialog(FailedText(), Retry);
                break;
            case UpdateStateEnum.NoSpace:
                ShowDialog(HasInfo(NoSpaceText) ? NoSpaceText : 5, Retry);
                break;
            case UpdateStateEnum.WaitDownFile:
                ShowDialog(6, () =>
                {
                    CloseDialog();
                    UpdateManager.Instance?.ChangeState(UpdateStateEnum.UpdateFile);
                    UpdateManager.Instance?.RunUpdate();
                });
                break;
            case UpdateStateEnum.ConnectUpdateServerFailed:
                ShowDialog(11, Retry);
                break;
            case UpdateStateEnum.CheakFristExtract or UpdateStateEnum.FristExtract:
                ShowStatus(14);
                break;
            case UpdateStateEnum.CheakUpdateFile:
                ShowStatus(15);
                break;
            case UpdateStateEnum.Success:
                isShowHelpInfo = false;
                SetText(infoContent, GetInfoString(7));
                SetText(labInfo, GetInfoString(7));
                SetText(labNumber, string.Empty);
                SetText(labProcess, string.Empty);
                tips?.SetActive(false);
                ShowPlayOnRow(false);
                helpContent?.SceneObject.SetActive(false);
                sliderProcess?.SetActive(false);
                StatusBox?.SetActive(false);
                break;
        }
    }

    /// <summary>The failure dialog's text: content that could not be verified says so, and offers what this device has only where it may.</summary>
    private int FailedText()
    {
        if (UpdateManager.Instance is not { Refusal: not null } update)
            return 5;
        int text = update.CanPlayOn(UpdateStateEnum.Failed) ? UnverifiedTextId : UnverifiedRetryTextId;
        return HasInfo(text) ? text : 5;
    }

    /// <summary>
    /// The play-on button takes a row of its own above the others: while it shows, the window reaches lower by
    /// the row (its top, under the crest, stays) and the text keeps its height and its place under the top.
    /// </summary>
    private void ShowPlayOnRow(bool shown)
    {
        if (btnTipPlayOn?.SceneObject is not { } button || button.ActiveSelf == shown)
            return;
        button.SetActive(shown);
        float row = shown ? PlayOnRowHeight : -PlayOnRowHeight;
        if (button.Transform.Parent is RectTransform window)
        {
            window.SizeDelta += new Vector2(0, row);
            window.AnchoredPosition -= new Vector2(0, row / 2);
        }
        if (infoContent?.Transform is RectTransform text && text.Parent == button.Transform.Parent)
        {
            text.SizeDelta -= new Vector2(0, row);
            text.AnchoredPosition += new Vector2(0, row / 2);
        }
    }

    private void Retry()
    {
        CloseDialog();
        UpdateManager.Instance?.ReStartUpdate();
    }

    /// <summary>Shows the bar again and hides the dialog: what every confirm button but the last one does first.</summary>
    private void CloseDialog()
    {
        sliderProcess?.SetActive(true);
        tips?.SetActive(false);
    }

    /// <summary>
    /// Opens the dialog with text <paramref name="textId"/>; its buttons do only what this dialog asks, and
    /// the cancel button quits. A failure dialog also offers to go on with the content on this device when
    /// complete earlier content is installed. Unattended, the dialog accepts itself after a moment.
    /// </summary>
    private void ShowDialog(int textId, Action confirm) =>
        ShowDialog(textId, confirm, UpdateManager.Instance?.CanPlayOn(updateStateEnum) == true ? PlayOn : null);

    /// <summary>Content that could not be verified, for an updater other than the update flow: retry, or go on with what is installed.</summary>
    public void ShowRefusal(Action retry, Action playOn) => ShowDialog(HasInfo(UnverifiedTextId) ? UnverifiedTextId : 5, () =>
    {
        tips?.SetActive(false);
        retry();
    }, () =>
    {
        tips?.SetActive(false);
        playOn();
    });

    private void ShowDialog(int textId, Action confirm, Action? playOn)
    {
        SetText(infoContent, DialogText(textId));
        btnTipSure?.OnClick.RemoveAllListeners();
        btnTipCancel?.OnClick.RemoveAllListeners();
        btnTipPlayOn?.OnClick.RemoveAllListeners();
        btnTipSure?.OnClick.AddListener(confirm);
        btnTipCancel?.OnClick.AddListener(Application.Quit);
        if (playOn is not null)
            btnTipPlayOn?.OnClick.AddListener(playOn);
        ShowPlayOnRow(playOn is not null);
        tips?.SetActive(true);
        // one answer per dialog: an earlier dialog's pending answer goes with it
        StopRoutine(m_accepting);
        m_accepting = UpdateSettings.Current.AcceptDialogs
            ? StartRoutine(AcceptLater(updateStateEnum, playOn is null ? confirm : ChooseUnattended(confirm, playOn)))
            : null;
    }

    /// <summary>The play-on button: the dialog and the bar go, and the game starts with what is installed.</summary>
    private void PlayOn()
    {
        tips?.SetActive(false);
        sliderProcess?.SetActive(false);
        UpdateManager.Instance?.PlayOn();
    }

    /// <summary>Unattended, a failure is retried a few times; then the game goes on with the content on this device.</summary>
    private Action ChooseUnattended(Action confirm, Action playOn)
    {
        if (m_unattendedRetries >= UpdateSettings.Current.UnattendedRetries)
            return playOn;
        m_unattendedRetries++;
        return confirm;
    }

    /// <summary>
    /// The consent text names the download's size where the table gives it a place for it; the failure
    /// dialog of a folder the update could not write names that folder instead of a plain failure.
    /// </summary>
    private string DialogText(int textId)
    {
        if (UpdateManager.Instance is not { } update)
            return GetInfoString(textId);
        if (textId == 5 && update.GetWriteFault is { } fault && HasInfo(UnwritableFolderText))
            return Fill(GetInfoString(UnwritableFolderText), fault.Folder);
        var text = GetInfoString(textId);
        if (textId != 6)
            return text;
        return Fill(text, update.progress.NeedDownSize.ToString("0.0", CultureInfo.InvariantCulture));
    }

    private IEnumerator AcceptLater(UpdateStateEnum state, Action confirm)
    {
        yield return new WaitForSecondsRealtime(UpdateSettings.Current.AcceptDelaySeconds);
        // the player, or a later state, may have answered meanwhile
        if (updateStateEnum != state || tips is null || !tips.ActiveSelf)
            yield break;
        Log.Info("The update screen accepts its dialog by itself: {0}", state);
        confirm();
    }
}
