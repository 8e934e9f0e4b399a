/*
 * Brings missing asset packs onto the device through nested coroutines: PromptUser waits on
 * GetDownloadSize, then on the player's answer, then on DownloadAssetPacks, which waits on
 * LoadAssetPackResumable for each pack and on ShowError after a failure. A retry calls
 * DownloadAssetPacks again from inside ShowError, so PromptUser ends only when the last attempt
 * does. Answers arrive through ClickDownloadButton and CloseErrorPopUp, which only set a status
 * that the waiting coroutine polls once a frame. DownloadError carries a failure up to the
 * callers, and Downloading keeps the separate DoRun animation going.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Core.Localisation;
using Quorvane.Services.AssetPacks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>
/// The asset-pack prompt, the main menu's first start-up step: finds the configured packs not yet on the device,
/// asks whether to download them (with their size), downloads them one after another behind a progress popup and
/// offers a retry when one fails. Each popup takes part in menu navigation while shown.
/// </summary>
public sealed partial class GooglePlayAssetHandler : Behaviour
{
    /// <summary>The runner's two legs between the folders, in seconds.</summary>
    public const float FirstLegSeconds = 1.125f;
    public const float SecondLegSeconds = 1.375f;

    /// <summary>
    /// Local x positions of the runner. The first leg covers 1.8125 units in 1.125 seconds (about
    /// 1.61 a second) and the second 0.6875 units in 1.375 seconds (0.5 a second), so the figure
    /// slows down for the last stretch.
    /// </summary>
    public const float RunnerStartX = -1.25f;
    public const float RunnerMiddleX = 0.5625f;
    public const float RunnerEndX = 1.25f;

    public enum ConfirmationStatus
    {
        Waiting = 0,
        Accept = 1,
        Decline = 2,
    }

    public enum ErrorConfirmationStatus
    {
        Waiting = 0,
        Retry = 1,
        Decline = 2,
    }

    public TextRenderer? Text { get; set; }

    public GameObject? Popup { get; set; }

    public GameObject? ConfirmPopUp { get; set; }

    public TextRenderer? DownloadSizeText { get; set; }

    public GameObject? ErrorPopUp { get; set; }

    public TextRenderer? ErrorText { get; set; }

    public HorizontalGauge? Gauge { get; set; }

    public SpriteRenderer? Runner { get; set; }

    public SpriteAnimationPlayer? LeftFolder { get; set; }

    public SpriteAnimationPlayer? RightFolder { get; set; }

    public SpriteAnimationClip? FolderOpen { get; set; }

    public SpriteAnimationClip? FolderClose { get; set; }

    /// <summary>The buttons of each popup, for menu navigation: accept, decline; retry, decline.</summary>
    public PassiveButton? AcceptButton { get; set; }

    public PassiveButton? DeclineButton { get; set; }

    public PassiveButton? RetryButton { get; set; }

    public PassiveButton? ErrorDeclineButton { get; set; }

    public bool Downloading { get; private set; }

    /// <summary>
    /// Empty means no failure. LoadAssetPackResumable clears it before each pack and fills it with
    /// translated text when the request fails; DownloadAssetPacks tests its length to decide
    /// whether to stop and show the error popup.
    /// </summary>
    public string DownloadError { get; private set; } = "";

    /// <summary>
    /// Total bytes over the size queries that succeeded. A pack whose query failed is missing from
    /// this total but stays in PacksToDownload, so it is still fetched if the player accepts.
    /// </summary>
    public long SpaceNeeded { get; private set; }

    /// <summary>
    /// Missing packs in the order the delivery service lists them. Names are not removed as packs
    /// arrive, so a retry goes through the whole list again.
    /// </summary>
    public List<string> PacksToDownload { get; private set; } = [];

    public ConfirmationStatus Confirmation { get; private set; }

    public ErrorConfirmationStatus ErrorConfirmation { get; private set; }

    /// <summary>
    /// Falls back to the desktop delivery when the world has no such service registered, so callers
    /// need no null check.
    /// </summary>
    private IAssetPackDelivery Delivery => World.GetService<IAssetPackDelivery>() ?? DesktopAssetPackDelivery.Instance;

    /// <summary>The size line's number: decimal megabytes with two decimals.</summary>
    public static string FormatMegabytes(long bytes) => (bytes / 1000000f).ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>
    /// True after a decline in either popup, because ShowError also sets Confirmation to Decline.
    /// It stays false while the question is open and when nothing had to be asked.
    /// </summary>
    public bool RejectedDownload() => Confirmation == ConfirmationStatus.Decline;

    public void ClickDownloadButton(bool accept) => Confirmation = accept ? ConfirmationStatus.Accept : ConfirmationStatus.Decline;

    public void CloseErrorPopUp(bool retry) => ErrorConfirmation = retry ? ErrorConfirmationStatus.Retry : ErrorConfirmationStatus.Decline;

    public IEnumerator PromptUser()
    {
        // Clears the answer of an earlier run; otherwise the wait below would end at once with the
        // old choice.
        Confirmation = ConfirmationStatus.Waiting;
        Log.Info("Fetching download status of asset packs...");
        var delivery = Delivery;
        PacksToDownload = [];
        foreach (var name in delivery.ConfiguredPacks)
        {
            if (delivery.IsDownloaded(name))
            {
                Log.Info("Downloaded: " + name);
            }
            else
            {
                Log.Info("Not Downloaded: " + name);
                PacksToDownload.Add(name);
            }
        }

        yield return GetDownloadSize(PacksToDownload);
        Log.Info("Got space needed: " + SpaceNeeded.ToString(CultureInfo.InvariantCulture));
        // Zero means that no pack is missing or that no size is known. The flow ends without a
        // popup and leaves Confirmation at Waiting.
        if (SpaceNeeded <= 0)
        {
            yield return null;
            yield break;
        }

        Show(ConfirmPopUp, AcceptButton, DeclineButton);
        if (DownloadSizeText != null)
        {
            // The size is given in units of 1,000,000 bytes: 42,500,000 bytes reads 42.50.
            DownloadSizeText.Text = TranslationController.Instance.GetString(StringNames.DownloadSizeLabel, FormatMegabytes(SpaceNeeded));
        }

        while (Confirmation == ConfirmationStatus.Waiting)
        {
            yield return null;
        }

        Hide(ConfirmPopUp);
        if (Confirmation == ConfirmationStatus.Accept)
        {
            yield return DownloadAssetPacks();
        }

        yield return null;
    }

    public IEnumerator GetDownloadSize(List<string> packs)
    {
        // Restarts the sum so that a second call does not add to the first. The queries run one
        // after another, each polled once a frame until it is done.
        SpaceNeeded = 0;
        var delivery = Delivery;
        foreach (var name in packs)
        {
            var query = delivery.GetDownloadSize(name);
            while (!query.IsDone)
            {
                yield return null;
            }

            // A failed query adds nothing: when every query fails the player is not asked at all.
            if (query.Error == AssetPackErrorCode.NoError)
            {
                SpaceNeeded += query.Value;
            }
        }
    }

    public IEnumerator DownloadAssetPacks()
    {
        // Must return to Waiting on every attempt: after a retry the old Retry value would let
        // ShowError pass its wait without a new answer.
        ErrorConfirmation = ErrorConfirmationStatus.Waiting;
        Show(Popup, null, null);
        // Set before DoRun starts, because DoRun's loop tests it first and would otherwise end
        // without moving the runner.
        Downloading = true;
        StartCoroutine(DoRun());
        foreach (var name in PacksToDownload)
        {
            Log.Info("Downloading: " + name);
            yield return LoadAssetPackResumable(name);
            // The first failure ends the loop, so the packs after it are not requested in this
            // attempt.
            if (DownloadError.Length > 0)
            {
                break;
            }
        }

        // DoRun sees this only between passes, so the figure finishes its current run before the
        // coroutine ends.
        Downloading = false;
        Hide(Popup);
        Log.Info("Finished downloading asset packs");
        if (DownloadError.Length > 0)
        {
            yield return ShowError();
        }

        yield return null;
    }

    public IEnumerator LoadAssetPackResumable(string assetPackName)
    {
        DownloadError = "";
        var delivery = Delivery;
        var request = delivery.Retrieve(assetPackName);
        if (Text != null)
        {
            Text.Text = TranslationController.Instance.GetString(StringNames.DownloadingLabel, assetPackName);
        }

        while (!request.IsDone)
        {
            // Checked every frame until the request is done, so the dialog can open again if the
            // request returns to waiting for Wi-Fi. The gauge does not move while this branch
            // waits.
            if (request.Status == AssetPackStatus.WaitingForWifi)
            {
                var dialog = delivery.ShowCellularDataConfirmation();
                while (!dialog.IsDone)
                {
                    yield return null;
                }

                // The answer goes to the platform; the flow only waits for the request to leave the waiting state.
                while (request.Status == AssetPackStatus.WaitingForWifi)
                {
                    yield return null;
                }
            }

            if (Gauge != null)
            {
                Gauge.Value = request.DownloadProgress;
            }

            yield return null;
        }

        // The error is read only once the request is done. Network and storage failures have their
        // own text; any other code is put into the general message by its enum name.
        if (request.Error != AssetPackErrorCode.NoError)
        {
            var translation = TranslationController.Instance;
            DownloadError = request.Error switch
            {
                AssetPackErrorCode.NetworkError => translation.GetString(StringNames.NetworkError),
                AssetPackErrorCode.InsufficientStorage => translation.GetString(StringNames.InsufficientStorageError),
                _ => translation.GetString(StringNames.OtherDownloadError, request.Error.ToString()),
            };
            yield return null;
            yield return null;
            yield break;
        }

        yield return null;
    }

    public IEnumerator ShowError()
    {
        Show(ErrorPopUp, RetryButton, ErrorDeclineButton);
        if (ErrorText != null)
        {
            ErrorText.Text = DownloadError;
        }

        while (ErrorConfirmation == ErrorConfirmationStatus.Waiting)
        {
            yield return null;
        }

        Hide(ErrorPopUp);
        if (ErrorConfirmation == ErrorConfirmationStatus.Retry)
        {
            DownloadError = "";
            // Yielded rather than started separately, so the callers keep waiting through the new
            // attempt, which may fail and come back here.
            yield return DownloadAssetPacks();
        }
        else
        {
            // Giving up after an error counts as declining the download, which is what
            // RejectedDownload reports.
            Confirmation = ConfirmationStatus.Decline;
        }

        yield return null;
    }

    /// <summary>The running figure: out of the left folder, across, into the right one, while downloading.</summary>
    public IEnumerator DoRun()
    {
        while (Downloading)
        {
            Play(LeftFolder, FolderOpen);
            // Only y and z of this position are used; MoveRunner replaces x. A missing runner
            // leaves the timing and the folder clips unchanged.
            var start = Runner != null ? Runner.Transform.LocalPosition : Vector3.Zero;
            // Interpolates x from the leg's two ends: t = 0.5 gives -1.25 + 1.8125 * 0.5 =
            // -0.34375.
            yield return new WaitForLerp(FirstLegSeconds, t => MoveRunner(start, RunnerStartX + ((RunnerMiddleX - RunnerStartX) * t)));
            Play(LeftFolder, FolderClose);
            Play(RightFolder, FolderOpen);
            yield return new WaitForLerp(SecondLegSeconds, t => MoveRunner(start, RunnerMiddleX + ((RunnerEndX - RunnerMiddleX) * t)));
            Play(RightFolder, FolderClose);
            // Lets the right folder finish closing before the next pass begins. Without the folder
            // or the clip there is nothing to wait for, and the two legs alone pace the loop.
            while (RightFolder != null && FolderClose != null && RightFolder.IsPlayingClip(FolderClose))
            {
                yield return null;
            }
        }
    }

    private static void Play(SpriteAnimationPlayer? folder, SpriteAnimationClip? clip)
    {
        if (folder != null && clip != null)
        {
            folder.Play(clip);
        }
    }

    private void MoveRunner(Vector3 start, float x)
    {
        if (Runner != null)
        {
            Runner.Transform.LocalPosition = new Vector3(x, start.Y, start.Z);
        }
    }

    private void Show(GameObject? popup, PassiveButton? first, PassiveButton? back)
    {
        if (popup == null)
        {
            return;
        }

        popup.SetActive(true);
        // The progress popup passes no buttons and so opens no overlay menu. With a first button
        // but no back button, the list holds that one button.
        if (first != null)
        {
            List<UiElement> buttons = back == null ? [first] : [first, back];
            ControllerManager.Instance.OpenOverlayMenu(popup.Name, back, first, buttons);
        }
    }

    private void Hide(GameObject? popup)
    {
        if (popup == null)
        {
            return;
        }

        // Hiding a popup that is already inactive does nothing, so its overlay menu is not closed
        // twice.
        if (popup.ActiveSelf)
        {
            popup.SetActive(false);
            // The progress popup never opened an overlay menu in Show. The others are closed by
            // the same name they were opened with, so a popup must not be renamed while shown.
            if (popup != Popup)
            {
                ControllerManager.Instance.CloseOverlayMenu(popup.Name);
            }
        }
    }
}
