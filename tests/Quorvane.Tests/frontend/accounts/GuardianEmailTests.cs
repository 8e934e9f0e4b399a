/*
 * Tests the guardian e-mail forms: address validation, the repeated-address check, keyboard entry,
 * and what is shown when the service accepts or refuses a request. The service is the host's
 * scripted Kws object, whose queued results decide the next answers and whose Calls list shows
 * what was sent. Requests are answered over later frames, so tests start one, run the host until a
 * dialog or window appears, and only then assert. Confirmation must follow the answer, not the
 * sending.
 */
using Quorvane.Core.Storage;
using Quorvane.Frontend.Accounts;
using Quorvane.Services.Accounts;
using Quorvane.Tests.Services;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Status = Quorvane.Core.Vocabulary.AccountLoginStatus;
using Quorvane.Testing;

namespace Quorvane.Tests.Frontend.Accounts;

public sealed class GuardianEmailTests
{
    /// <summary>
    /// The rows mark the limits of the accepted form. Dots, plus, underscore and hyphen pass before
    /// the at sign, while a space, an exclamation mark or a slash does not. A last host label of
    /// one letter is refused, whereas the two letters of "uk" pass.
    /// </summary>
    [Theory]
    [InlineData("first-last@mail-host.example", true)]
    [InlineData("a.b+c_d@host.co.uk", true)]
    [InlineData("someone@host.x", false)]
    [InlineData("some one@host.example", false)]
    [InlineData("someone!@host.example", false)]
    [InlineData("some/one@host.example", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("no-at-sign.example", false)]
    public void AddressCheck(string address, bool valid) => Assert.Equal(valid, EmailTextBehaviour.IsValidEmail(address));

    [Fact]
    public void AMismatchSwaysOnlyTheRepetition()
    {
        using var host = new AccountHost();
        var form = ((PermissionsRequest)host.Accounts.EnterGuardianEmailWindow!);
        form.Show();
        host.Host.Step();
        // Both addresses are well formed, so the difference between them is the only reason left
        // to refuse the form.
        form.EmailText!.NameSource!.SetText("one@host.example");
        form.EmailConfirmText!.NameSource!.SetText("two@host.example");

        form.SendEmail();
        host.Host.Step();

        var shaking = Effects.ActiveShakesOfWorld;
        // Only the repetition may shake, which points the player to the field to correct. The two
        // asserts after the shake checks make sure the refused form neither saved an address nor
        // reached the service.
        Assert.Contains(form.EmailConfirmText.NameSource.Transform, shaking);
        Assert.DoesNotContain(form.EmailText.NameSource.Transform, shaking);
        Assert.Equal("", SaveManager.GuardianEmail);
        Assert.DoesNotContain("CreateUser", host.Kws.Calls);
    }

    /// <summary>
    /// Names the request that is made to fail: changing the address from the form, sending the mail
    /// again from the tab, or creating the user.
    /// </summary>
    public static TheoryData<string> FailedCalls() => ["update", "resend", "create"];

    [Theory]
    [MemberData(nameof(FailedCalls))]
    public void AFailedGuardianCallIsReportedNeverConfirmed(string call)
    {
        using var host = new AccountHost(() =>
        {
            AccountHost.ReturningAdult(Status.WaitingForParent);
            SaveManager.SaveLocalDoB(2016, 3, 3);
            SaveManager.GuardianEmail = "old@host.example";
        });
        host.Eos.AgeOfConsent = 13;
        switch (call)
        {
            case "update":
                // The failure is queued before the request is made, so it is waiting when the
                // service is asked.
                host.Kws.ParentEmailUpdates.Enqueue(EosResult.NoConnection);
                var screen = ((UpdateGuardianEmail)host.Accounts.UpdateGuardianEmailWindow!);
                host.Eos.StartCoroutine(host.Accounts.EditGuardianEmail());
                // The edit coroutine needs this step to bring up the form before its fields are
                // filled in.
                host.Host.Step();
                screen.EmailText!.NameSource!.SetText("new@host.example");
                screen.EmailConfirmText!.NameSource!.SetText("new@host.example");
                screen.SendUpdateGuardianEmail();
                break;
            case "resend":
                host.Kws.ParentEmailUpdates.Enqueue(EosResult.NoConnection);
                ((AccountTab)host.Accounts.AccountTab!).ResendEmail();
                // Checked straight after the call, when no frame has run, so a confirmation shown
                // merely for sending would be caught here.
                Assert.False(host.Accounts.GuardianEmailConfirmWindow!.GameObject.ActiveSelf);
                break;
            default:
                host.Kws.CreateUsers.Enqueue(EosResult.NoConnection);
                host.Eos.CreateKWSUer();
                break;
        }

        host.RunUntil(() => host.DialogShown, "the failure dialog");
        // The confirmation is checked again after settling, because one that opened late, behind
        // the failure dialog, would otherwise be missed.
        host.Settle();
        Assert.False(host.Accounts.GuardianEmailConfirmWindow!.GameObject.ActiveSelf);
        Assert.DoesNotContain("Successfully updated guardian email", host.Messages);
        // The same NoConnection result is reported differently by request. A failed creation names
        // InvalidParentEmail, and closing its dialog leads to a guest login, which takes further
        // frames. The other two name GenericLoginError, log the failure, and have the login flow
        // finished as soon as the dialog is closed.
        if (call == "create")
        {
            Assert.EndsWith("\n(Error InvalidParentEmail)", host.DialogBody);
            host.Press(AccountScreens.InfoCloseName);
            host.RunUntil(() => SaveManager.AccountLoginStatus == Status.Guest, "the guest login");
        }
        else
        {
            Assert.EndsWith("\n(Error GenericLoginError)", host.DialogBody);
            Assert.Contains(host.Lines, l => l.Message.StartsWith("Failed to update guardian email", StringComparison.Ordinal));
            host.Press(AccountScreens.InfoCloseName);
            Assert.True(host.Eos.LoginFlowFinished);
        }
    }

    [Fact]
    public void TheFailureDialogOverTheClosingFormKeepsItsCloseButtonLitForThePad()
    {
        using var host = new AccountHost(() =>
        {
            AccountHost.ReturningAdult(Status.WaitingForParent);
            SaveManager.SaveLocalDoB(2016, 3, 3);
            SaveManager.GuardianEmail = "old@host.example";
        });
        host.Eos.AgeOfConsent = 13;
        // The joystick is made the active control before the form opens, so the form and the
        // dialog both set up their selection for a pad.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        host.Kws.ParentEmailUpdates.Enqueue(EosResult.NoConnection);
        var screen = (UpdateGuardianEmail)host.Accounts.UpdateGuardianEmailWindow!;
        host.Eos.StartCoroutine(host.Accounts.EditGuardianEmail());
        host.Host.Step();
        screen.EmailText!.NameSource!.SetText("new@host.example");
        screen.EmailConfirmText!.NameSource!.SetText("new@host.example");
        screen.SendUpdateGuardianEmail();
        host.RunUntil(() => host.DialogShown, "the failure dialog");

        // The form's menu closes behind the dialog once its closing slide ends; the dialog's one button stays lit,
        // as no move of the pad could light it again.
        host.Settle();
        Assert.False(screen.GameObject.ActiveSelf);
        var close = host.Find(AccountScreens.InfoCloseName).GetComponent<PassiveButton>()!;
        Assert.Same(close, ControllerManager.Instance.CurrentSelection);
        // The list must hold the close button alone; any leftover element of the form would show
        // that the closing form had disturbed the dialog's menu state.
        Assert.Equal([close], ControllerManager.Instance.CurrentUiState.SelectableUiElements);
        Assert.True(close.Highlighted);
    }

    [Fact]
    public void ASuccessfulResendConfirmsOnceTheServiceAnswers()
    {
        // No result is queued here, so the service gives its default answer, which this test needs
        // to be a success.
        using var host = new AccountHost(() =>
        {
            AccountHost.ReturningAdult(Status.WaitingForParent);
            SaveManager.GuardianEmail = "old@host.example";
        });
        ((AccountTab)host.Accounts.AccountTab!).ResendEmail();
        // The window must still be hidden right after sending; the wait below then shows that it
        // opens only after later frames have brought the answer.
        Assert.False(host.Accounts.GuardianEmailConfirmWindow!.GameObject.ActiveSelf);

        host.RunUntil(() => host.Accounts.GuardianEmailConfirmWindow.GameObject.ActiveSelf, "the confirmation");
        Assert.Contains("Successfully updated guardian email", host.Messages);
        Assert.Equal(Status.WaitingForParent, SaveManager.AccountLoginStatus);
    }

    [Fact]
    public void TheKeyboardReachesAndFillsTheAddressField()
    {
        using var host = new AccountHost();
        var form = ((PermissionsRequest)host.Accounts.EnterGuardianEmailWindow!);
        form.Show();
        host.Host.RunFrames(2);
        // The selection rests on a separate navigation element, not on the text field, so Return
        // is needed to pass focus to the field. Text typed before that would have no focused field
        // to go to.
        Assert.Equal("GuardianEmailFieldNav", Quorvane.Ui.Input.ControllerManager.Instance.CurrentSelection!.Name);

        InputSources.TakeUp(host.Host, Quorvane.Ui.Input.ActiveInputManager.InputType.Keyboard);
        host.Host.Input.Press(Engine.Input.Key.Return);
        host.Host.RunFrames(2);
        Assert.True(form.EmailText!.NameSource!.HasFocus);
        host.Host.Input.Type("kid-guardian@host.example");
        host.Host.RunFrames(2);
        Assert.Equal("kid-guardian@host.example", form.EmailText.NameSource.Text);
    }
}
