/*
 * Turns repeated clicks on a label into a countdown that ends in the account's support id.
 * HowManyClicks is both the state and the index of the next text, and Restart resets it on Awake
 * and on disable.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Services;

namespace Quorvane.Frontend.Accounts;

/// <summary>The support-id label: four clicks count down, the fifth shows the account's id with its status and age marks.</summary>
public sealed class ShowPUID : Behaviour
{
    /// <summary>
    /// Indexed by HowManyClicks from 5 down to 1; entry 0 only keeps text and count aligned, as a
    /// count of 0 takes the other branches.
    /// </summary>
    private static readonly StringNames[] Countdown =
    [
        StringNames.YouAreNotOnline,
        StringNames.ShowAccountSupportID1,
        StringNames.ShowAccountSupportID2,
        StringNames.ShowAccountSupportID3,
        StringNames.ShowAccountSupportID4,
        StringNames.ShowAccountSupportID5,
    ];

    public int HowManyClicks { get; private set; } = 5;

    public TextRenderer? Text { get; set; }

    /// <summary>Bound to a click on the label.</summary>
    public void ShowPUIDCountdown()
    {
        var tr = TranslationController.Instance;
        string text;
        if (HowManyClicks > 0)
        {
            text = tr.GetString(Countdown[HowManyClicks]);
        }
        else if (SaveManager.AccountLoginStatus == AccountLoginStatus.Offline)
        {
            text = tr.GetString(StringNames.YouAreNotOnline);
        }
        else
        {
            var eos = EOSManager.Instance;
            var status = SaveManager.AccountLoginStatus;
            // The marks follow the translated text: a guest who is a minor ends in "-G-M", an
            // adult with neither status in just "-A".
            text = tr.GetString(StringNames.SupportIDLabel, eos.ProductUserId ?? string.Empty)
                + (status == AccountLoginStatus.Guest ? "-G" : status == AccountLoginStatus.WaitingForParent ? "-W" : string.Empty)
                + (eos.IsMinor() ? "-M" : "-A");
        }

        if (Text != null)
        {
            Text.Text = text;
        }

        // After the id, the count wraps to 5 and the countdown begins again.
        HowManyClicks = HowManyClicks == 0 ? 5 : HowManyClicks - 1;
    }

    protected override void Awake()
    {
        base.Awake();
        Restart();
    }

    protected override void OnDisable()
    {
        Restart();
        base.OnDisable();
    }

    private void Restart()
    {
        HowManyClicks = 5;
        // Shows the first text at once and leaves the count at 4, hence four countdown clicks
        // before the id.
        ShowPUIDCountdown();
    }
}
