/*
 * Builds a vertical list of provider buttons once, in Start, from the ButtonBlueprint factory.
 * Each button is placed by its index, labelled from Providers and, where it has a clickable part,
 * added to the gamepad navigation; the finished array is then published through AllButtons. The
 * blueprint, scroller and navigation menu must be assigned before Start runs, since this class
 * reads them nowhere else.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>The list of sign-in providers; choosing one does nothing on this platform.</summary>
public sealed class AccountSignInList : Behaviour
{
    public static readonly IReadOnlyList<string> Providers = ["Steam", "Epic", "Apple", "Google"];

    public Func<AccountButton>? ButtonBlueprint { get; set; }

    public Scroller? ButtonParent { get; set; }

    public float ButtonStart { get; set; } = 0.5f;

    public float ButtonHeight { get; set; } = 0.5f;

    public AccountButton[] AllButtons { get; private set; } = [];

    public AccountsMenu? Parent { get; set; }

    public ControllerNavMenu? ControllerNavParent { get; set; }

    public bool CreateAccount { get; set; }

    public void LogInWith(AccountButton selected)
    {
    }

    protected override void Start()
    {
        base.Start();
        if (ButtonBlueprint == null)
        {
            // Without a blueprint AllButtons stays empty, and the default selection and scroll
            // bounds are left as they were.
            return;
        }

        var buttons = new AccountButton[Providers.Count];
        for (var i = 0; i < Providers.Count; i++)
        {
            var button = ButtonBlueprint();
            if (ButtonParent?.Inner != null)
            {
                button.Transform.SetParent(ButtonParent.Inner, worldPositionStays: false);
            }

            // Each row sits one ButtonHeight below the last: with the defaults, the four rows are
            // at y 0.5, 0, -0.5 and -1.
            button.Transform.LocalPosition = new Vector3(0f, ButtonStart - (i * ButtonHeight), -0.5f);
            if (button.Text != null)
            {
                button.Text.Text = Providers[i];
            }

            if (button.Button != null)
            {
                button.Button.ClickMask = ButtonParent?.Hitbox;
                ControllerNavParent?.ControllerSelectable.Add(button.Button);
                // Read once while building, so changing CreateAccount after Start does not add or
                // remove click handlers.
                if (!CreateAccount)
                {
                    var picked = button;
                    button.Button.OnClick.Add(() => LogInWith(picked));
                }
            }

            buttons[i] = button;
        }

        AllButtons = buttons;
        if (ControllerNavParent != null && buttons.Length > 0)
        {
            ControllerNavParent.DefaultButtonSelected = buttons[0].Button;
        }

        if (ButtonParent != null)
        {
            // With the defaults the upper bound is 0.5 * 4 - 2 * 0.5 - 0.1 = 0.9. The 4 equals the
            // number of Providers and must change along with that list.
            ButtonParent.YBounds = new FloatRange(0f, (ButtonHeight * 4f) - (2f * ButtonStart) - 0.1f);
        }
    }
}
