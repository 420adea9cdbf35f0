using System.Globalization;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using Borvi.Kit.Events;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

/// <summary>
/// The loading pop-up while a level's media download: shown and hidden by the downloader's messages, its text
/// showing the percent. A child who cannot read follows the bar, which fills as the bytes arrive (from the right
/// for right-to-left content); the files and bytes line is for the parent.
/// </summary>
public class MediaLoaderUIHelper : Component
{
    public PopUpUIManager? uiManager;
    public TextLabel? loadingProcessText;
    /// <summary>The bar's filling part: its width follows the download.</summary>
    public UiRect? progressFill;
    /// <summary>Files and bytes so far.</summary>
    public TextLabel? detailText;
    /// <summary>The download to follow; none follows the first one under way in the open scenes.</summary>
    public LevelMediaDownloader? downloader;

    private LevelMediaDownloader? _following;

    protected override void OnActivated()
    {
        Dispatcher.AddListener(UIManagerEvents.ShowLoadingUI, OnShow);
        Dispatcher.AddListener(UIManagerEvents.HideLoadingUI, OnHide);
        Dispatcher.AddListener(UIManagerEvents.UpdateLoadingUIProgress, OnProgress);
    }

    protected override void OnDeactivated()
    {
        Dispatcher.RemoveListener(UIManagerEvents.ShowLoadingUI, OnShow);
        Dispatcher.RemoveListener(UIManagerEvents.HideLoadingUI, OnHide);
        Dispatcher.RemoveListener(UIManagerEvents.UpdateLoadingUIProgress, OnProgress);
    }

    protected override void OnStart()
    {
        // A batch that began before this pop-up's scene was in still shows.
        if (uiManager is { IsShown: false } && (downloader ?? GameObject.FindComponents<LevelMediaDownloader>().FirstOrDefault(d => d.IsDownloading)) is { IsDownloading: true } under)
            Show(under);
    }

    private void OnShow(Message message) => Show(downloader ?? message.Sender as LevelMediaDownloader);

    private void Show(LevelMediaDownloader? following)
    {
        _following = following;
        if (loadingProcessText is not null) loadingProcessText.Text = LevelMediaDownloader.ProgressText(0);
        ShowProgress(0f);
        if (uiManager is not null)
        {
            // The download's progress runs on game time, so this pop-up must not stop it; and the download, not the
            // child, shows and hides it, so its pop-up analytics would only repeat the download's own.
            uiManager.pauseGame = false;
            uiManager.doNotTrack = true;
        }
        uiManager?.ShowPopUp();
    }

    private void OnProgress(Message message)
    {
        if (loadingProcessText is not null && message.Data is string text) loadingProcessText.Text = text;
    }

    private void OnHide(Message message)
    {
        ShowProgress(1f);
        uiManager?.HidePopUp();
        _following = null;
        // Hiding does not resume the game by itself.
        KitEvent.Trigger(KitEventType.UnPause);
    }

    protected override void OnUpdate()
    {
        if (_following is not { IsDestroyed: false } d || uiManager is not { IsShown: true }) return;
        ShowProgress(d.Progress);
    }

    private void ShowProgress(float fraction)
    {
        if (progressFill is not null)
        {
            // The fill spans its parent, the bar, from one end to the fraction.
            if (LocalizationManager.IsRtlContent)
            {
                progressFill.anchorMin = new(1f - fraction, progressFill.anchorMin.Y);
                progressFill.anchorMax = new(1f, progressFill.anchorMax.Y);
            }
            else
            {
                progressFill.anchorMin = new(0f, progressFill.anchorMin.Y);
                progressFill.anchorMax = new(fraction, progressFill.anchorMax.Y);
            }
        }
        if (detailText is not null && _following is { } d)
            detailText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1} · {2}", d.FilesFinished, d.FilesForDownload, Bytes(d.BytesDownloaded));
    }

    private static string Bytes(long bytes) => bytes < 1024 * 1024
        ? string.Format(CultureInfo.InvariantCulture, "{0:0} KB", bytes / 1024.0)
        : string.Format(CultureInfo.InvariantCulture, "{0:0.0} MB", bytes / (1024.0 * 1024.0));
}
