using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Services;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>The date-of-birth screen: month, day and year fields that open scrolling lists, and a confirm button.</summary>
public sealed class AgeGateScreen : Behaviour, IAccountScreen
{
    public TextRenderer? MonthText { get; set; }

    public TextRenderer? DayText { get; set; }

    public TextRenderer? YearText { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultSelection { get; set; }

    public List<UiElement> SelectableObjects { get; } = [];

    /// <summary>Fills the fields from the stored date, shows the screen and ends once it is hidden.</summary>
    public IEnumerator Show()
    {
        if (MonthText != null)
        {
            MonthText.Text = TranslationController.Instance.GetMonthStringViaNumber(Math.Clamp(SaveManager.BirthDateMonth, 1, 12));
        }

        if (DayText != null)
        {
            DayText.Text = SaveManager.BirthDateDay.ToString(CultureInfo.InvariantCulture);
        }

        if (YearText != null)
        {
            YearText.Text = SaveManager.BirthDateYear.ToString(CultureInfo.InvariantCulture);
        }

        GameObject.SetActive(true);
        ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, DefaultSelection, SelectableObjects);
        while (GameObject.ActiveSelf)
        {
            yield return null;
        }
    }

    /// <summary>Confirms the date unless it is refused; the closing transition's end hides the screen.</summary>
    public void Close()
    {
        if (ShakeIfInvalid())
        {
            return;
        }

        SaveManager.BirthDateSetDate = EOSManager.UtcNow.UtcDateTime.ToString(CultureInfo.InvariantCulture);
        var transition = GetComponent<TransitionOpen>();
        if (transition != null && transition.IsActiveAndEnabled)
        {
            transition.Close();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>True, with a sway of the screen, when the year shown is the current UTC year.</summary>
    public bool ShakeIfInvalid()
    {
        var current = EOSManager.UtcNow.UtcDateTime.Year.ToString(CultureInfo.InvariantCulture);
        if (YearText == null || YearText.Text != current)
        {
            return false;
        }

        StartCoroutine(Effects.SwayX(Transform, 0.75f, 0.25f));
        return true;
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(Name);
        base.OnDisable();
    }
}
