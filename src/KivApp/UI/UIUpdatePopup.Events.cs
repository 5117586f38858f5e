using KivLib;

namespace KivApp;

// What each update event does to the screen.
public partial class UIUpdatePopup
{
    // The one event record keeps its text, so an error that brings none still carries an earlier event's version.
    private string? _earlierMsg;

    private static string SizeText(ulong bytes)
    {
        float kilobytes = bytes / 1024f;
        return kilobytes >= 1024 ? $"{kilobytes / 1024:0.00}MB" : $"{kilobytes:0.00}KB";
    }

    private void OnUpdateEvent(UpdatingEventArgs args)
    {
        // The bytes of a file that had to be fetched again are counted twice.
        ulong done = Math.Min(args.NowSize, args.TotalSize);
        switch (args.Status)
        {
            case UpdateStatus.NO_UPDATE or UpdateStatus.UPDATE_FINISH:
                _updateOver = true;
                break;
            case UpdateStatus.PROGRAM_VERSION_UNMATCH:
                _pVersionUnMatch?.IsActive = true;
                _versionUnMatchText?.Text = LocalizationHelper.FormatString(NewApplicationKey);
                break;
            case UpdateStatus.HAVE_UPDATE:
                BeginDownload(args.TotalSize);
                break;
            case UpdateStatus.UPDATING:
                ShowProgress(done, args.TotalSize, $"{SizeText(done)}/{SizeText(args.TotalSize)}", DownloadingKey);
                break;
            case UpdateStatus.ERROR_OCCUR:
                ShowError(args);
                return;
            case UpdateStatus.START_UNZIP:
                _loadingSizeText?.Text = LocalizationHelper.FormatString(UnzippingKey);
                _loadingFillText?.Text = "0%";
                break;
            case UpdateStatus.CONTINUE_UNZIP:
                ShowProgressBar();
                break;
            case UpdateStatus.UNZIPPING:
                ShowProgress(done, args.TotalSize, $"{done}/{args.TotalSize}", UnzippingKey);
                break;
            case UpdateStatus.LOADING_MAIN_JSON or UpdateStatus.JSON_FILE_FINISH:
                _loadConfigText?.Owner.IsActive = args.Status == UpdateStatus.LOADING_MAIN_JSON;
                break;
        }

        _earlierMsg = args.Msg;
    }

    private void BeginDownload(ulong size)
    {
        ShowProgressBar();
        _loadingSizeText?.Text = $"0KB/{SizeText(size)}";
        _loadingFillText?.Text = "0%";
        _loadingFillImage?.FillAmount = 0;

        // The package updater announces from its constructor, before the flow has stored it.
        CoroutineManager.Instance.InvokeEndFrame(UpdateManager.Instance.StartUpdating);
    }

    private void ShowProgressBar()
    {
        _loadingProgressBar?.IsActive = true;
        _checkPanel?.IsActive = false;
    }

    private void ShowProgress(ulong done, ulong total, string amounts, string activityKey)
    {
        float share = total > 0 ? (float)done / total : 0;
        _loadingFillText?.Text = $"{share:00.0%}";
        _loadingFillImage?.FillAmount = share;
        _loadingSizeText?.Text = amounts;
        _loadingDesText?.Text = LocalizationHelper.FormatString(activityKey);
    }

    private void ShowError(UpdatingEventArgs args)
    {
        string? text = string.IsNullOrEmpty(args.Msg) || args.Msg == _earlierMsg
            ? LocalizationHelper.FormatString(UpdateManager.UpdateFailedKey)
            : args.Msg;
        _errorPage?.IsActive = true;
        _errorContent?.Text = args.ErrorCode == 0 ? text : $"{text} {args.ErrorCode}";
    }
}
