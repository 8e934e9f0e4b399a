/*
 * Checks that a generic popup shows, hides or destroys its object, and that the popup dialog stays
 * a single object, holds off gamepad navigation and animates its dots. Every test works in the
 * world of one UiFixture, which is disposed with the test class. The dialog is reached through the
 * static PopupDialog.Instance, so the tests pair Display with Dispose themselves and step the host
 * where an effect arrives with a frame.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Frontend.Popups;
using Quorvane.Tests.Ui;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Frontend.Popups;

public sealed class PopupTests : IDisposable
{
    private readonly UiFixture _ui = new("popups");

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowActivatesThePopupWithOrWithoutATextArea(bool withText)
    {
        var popup = _ui.Make<GenericPopup>(p =>
        {
            if (withText)
            {
                p.TextArea = p.GameObject.AddComponent<TextRenderer>();
            }
        });
        popup.GameObject.SetActive(false);

        popup.Show("Signed in");

        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(withText ? "Signed in" : null, popup.TextArea?.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CloseHidesOrDestroysThePopup(bool destroy)
    {
        var popup = _ui.Make<GenericPopup>(p => p.DestroyOnClose = destroy);
        popup.Close();
        Assert.Equal(destroy, !EngineObject.Exists(popup));
        Assert.False(popup.GameObject.ActiveSelf && EngineObject.Exists(popup));
    }

    [Fact]
    public void DisplayTwiceMakesOneDialogAndDisposeRemovesIt()
    {
        // Starts from no dialog, so the null check and the later count of one depend only on the
        // two Display calls below.
        PopupDialog.Dispose();
        Assert.Null(PopupDialog.Instance);

        PopupDialog.Display();
        var first = PopupDialog.Instance;
        PopupDialog.Display();

        Assert.NotNull(first);
        Assert.Same(first, PopupDialog.Instance);
        Assert.Single(_ui.World.FindObjectsOfType<PopupDialog>());
        Assert.Equal(PopupDialog.ResourceName, first!.Name);

        PopupDialog.Dispose();
        _ui.Host.Step();
        Assert.Null(PopupDialog.Instance);
        Assert.Empty(_ui.World.FindObjectsOfType<PopupDialog>());
    }

    [Fact]
    public void GamepadNavigationPausesWhileTheDialogExists()
    {
        PopupDialog.Display();
        _ui.Host.Step();
        Assert.False(ControllerManager.Instance.Enabled);

        PopupDialog.Dispose();
        _ui.Host.Step();
        Assert.True(ControllerManager.Instance.Enabled);
    }

    [Fact]
    public void TheDotsCountUpEverySevenTenthsOnUnscaledTime()
    {
        PopupDialog.Display();
        var dialog = PopupDialog.Instance!;
        // With the time scale at zero scaled time stands still, so the text can change only if the
        // dialog counts unscaled time.
        _ui.World.Time.TimeScale = 0f;
        var seen = new List<string>();
        // At 0.7 s a change, the five changes expected below need 3.5 s and a sixth would need 4.2
        // s, so the steps must end between the two.
        for (var i = 0; i < 110; i++)
        {
            _ui.Host.Step();
            // Records a text only when it differs from the last one, so the many frames that show
            // the same dots count once.
            if (seen.Count == 0 || seen[^1] != dialog.WorkingText!.Text)
            {
                seen.Add(dialog.WorkingText!.Text);
            }
        }

        Assert.Equal([".", "..", "...", "", ".", ".."], seen);
    }
}
