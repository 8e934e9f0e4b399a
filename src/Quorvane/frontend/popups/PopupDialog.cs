using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Frontend.Popups;

/// <summary>
/// A waiting dialog whose dots count up every <see cref="SecondsBetweenDots"/> on unscaled time, so it animates
/// while the game is paused. At most one is open per world, and gamepad navigation pauses while it exists.
/// </summary>
public sealed class PopupDialog : Behaviour
{
    /// <summary>The template the waiting dialog is built from.</summary>
    public const string ResourceName = "WaitForConnectionDialog";

    private static readonly WorldLocal<PopupDialog?> Open = new();

    private static readonly Template BuiltIn = new(ResourceName, BuildDialog);

    public TextRenderer? WorkingText { get; set; }

    public float SecondsBetweenDots { get; set; } = 0.7f;

    public int MaxDots { get; set; } = 3;

    public string CurrentProgressText { get; private set; } = "";

    public float TextUpdateTimer { get; private set; }

    /// <summary>The open dialog, or none.</summary>
    public static PopupDialog? Instance => Exists(Open.Value) ? Open.Value : null;

    /// <summary>Opens the waiting dialog unless one is open.</summary>
    public static void Display()
    {
        if (Instance != null)
        {
            return;
        }

        var templates = World.Current.Templates;
        var template = templates.TryGet(ResourceName, out var registered) ? registered : templates.Register(BuiltIn);
        Open.Value = templates.Instantiate(template).GetComponent<PopupDialog>();
    }

    /// <summary>Closes the open dialog, if any.</summary>
    public static void Dispose()
    {
        if (Instance is { } dialog)
        {
            Destroy(dialog.GameObject);
        }
    }

    protected override void Start()
    {
        base.Start();
        ControllerManager.Instance.Enabled = false;
    }

    protected override void OnDestroy()
    {
        ControllerManager.Instance.Enabled = true;
        base.OnDestroy();
    }

    protected override void Update()
    {
        TextUpdateTimer -= Time.UnscaledDeltaTime;
        if (TextUpdateTimer > 0f)
        {
            return;
        }

        TextUpdateTimer += SecondsBetweenDots;
        CurrentProgressText = CurrentProgressText.Length >= MaxDots ? "" : CurrentProgressText + ".";
        if (WorkingText != null)
        {
            WorkingText.Text = CurrentProgressText;
        }
    }

    private static GameObject BuildDialog()
    {
        var root = new GameObject(ResourceName);
        root.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
        var backdrop = root.AddComponent<ShapeRenderer>();
        backdrop.SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(3.2f, 1.2f), new Color(0.08f, 0.09f, 0.14f, 0.95f)));

        var label = new GameObject("Waiting");
        label.Transform.SetParent(root.Transform, worldPositionStays: false);
        label.Transform.LocalPosition = new Vector3(-0.9f, 0.2f, -0.1f);
        var text = label.AddComponent<TextRenderer>();
        text.FontSize = 0.3f;
        text.Text = "Waiting";

        var dots = new GameObject("Dots");
        dots.Transform.SetParent(root.Transform, worldPositionStays: false);
        dots.Transform.LocalPosition = new Vector3(0.55f, 0.2f, -0.1f);
        var working = dots.AddComponent<TextRenderer>();
        working.FontSize = 0.3f;

        root.AddComponent<PopupDialog>().WorkingText = working;
        return root;
    }
}
