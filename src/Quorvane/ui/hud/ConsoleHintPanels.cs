using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;
using A = Quorvane.Ui.Input.InputConsts.Action;

namespace Quorvane.Ui.Hud;

/// <summary>
/// The HUD's gamepad hint panels, one per gamepad mode in the bottom-left corner: which button does what in that
/// mode. The gamepad control shows the panel of the current mode; the whole set shows only while the gamepad is
/// the input source, as the keyboard and mouse need no hints.
/// </summary>
public sealed class ConsoleHintPanels : Behaviour
{
    public const float RowHeight = 0.36f;
    public const float PanelWidth = 1.9f;

    // In front of the HUD's overlays, so the disconnect overlay's hints show over its dimming.
    public static readonly Vector3 Place = new(0.25f, 0.3f, -45f);

    public static readonly Color Backing = new(0f, 0f, 0f, 0.55f);

    /// <summary>The rows of each mode's panel, in <see cref="ConsoleJoystickMode"/> order.</summary>
    public static readonly (int Action, StringNames Label)[][] Rows =
    [
        [(A.ActionPrimary, StringNames.UseLabel), (A.ActionTertiary, StringNames.ReportLabel), (A.ToggleMap, StringNames.GameMapName), (A.ToggleTasks, StringNames.Tasks), (A.Pause, StringNames.OptionsLabel)],
        [(A.MenuConfirm, StringNames.Confirm), (A.MenuCancel, StringNames.BackButton)],
        [(A.MenuConfirm, StringNames.Confirm), (A.MenuCancel, StringNames.Close)],
        [(A.MenuConfirm, StringNames.SabotageLabel), (A.ToggleMap, StringNames.Close)],
        [(A.MoveHorizontal, StringNames.VentLabel), (A.ActionPrimary, StringNames.UseLabel)],
        [(A.MenuConfirm, StringNames.Confirm), (A.ButtonChat, StringNames.Close), (A.MenuCancel, StringNames.BackButton)],
    ];

    /// <summary>The node holding the panels; active only while the gamepad is the source.</summary>
    public GameObject? Panels { get; set; }

    /// <summary>Builds the panels under the HUD's root, each hidden until its mode comes; returns them in mode order.</summary>
    public static GameObject?[] Build(GameObject root)
    {
        var holder = new GameObject("ConsoleHints");
        holder.Transform.SetParent(root.Transform, worldPositionStays: false);
        var anchor = holder.AddComponent<AspectPosition>();
        anchor.Alignment = AspectPosition.EdgeAlignments.LeftBottom;
        anchor.DistanceFromEdge = Place;
        var hints = holder.AddComponent<ConsoleHintPanels>();
        var panels = new GameObject("Panels");
        panels.Transform.SetParent(holder.Transform, worldPositionStays: false);
        hints.Panels = panels;

        var result = new GameObject?[Rows.Length];
        for (var mode = 0; mode < Rows.Length; mode++)
        {
            result[mode] = BuildPanel(panels, (ConsoleJoystickMode)mode, Rows[mode]);
        }

        panels.SetActive(false);
        return result;
    }

    protected override void LateUpdate()
    {
        var shown = ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick;
        if (Panels != null && Panels.ActiveSelf != shown)
        {
            Panels.SetActive(shown);
        }
    }

    private static GameObject BuildPanel(GameObject parent, ConsoleJoystickMode mode, (int Action, StringNames Label)[] rows)
    {
        var panel = new GameObject(mode + "Hints");
        panel.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var height = (rows.Length * RowHeight) + 0.1f;
        var back = panel.AddComponent<ShapeRenderer>();
        back.Shapes.Add(Shape.Rectangle(new Vector2(PanelWidth / 2f - 0.15f, height / 2f - 0.2f), new Vector2(PanelWidth, height), Backing));
        for (var i = 0; i < rows.Length; i++)
        {
            var y = (rows.Length - 1 - i) * RowHeight;
            var row = new GameObject("Row " + rows[i].Label);
            row.Transform.SetParent(panel.Transform, worldPositionStays: false);
            row.Transform.LocalPosition = new Vector3(0f, y, -0.01f);

            var glyph = new GameObject("Glyph");
            glyph.Transform.SetParent(row.Transform, worldPositionStays: false);
            var sprite = glyph.AddComponent<SpriteRenderer>();
            sprite.DrawSize = new Vector2(0.3f);
            glyph.AddComponent<ActionMapGlyphDisplay>().ActionToDisplayMappedGlyphFor = rows[i].Action;

            var label = new GameObject("Label");
            label.Transform.SetParent(row.Transform, worldPositionStays: false);
            label.Transform.LocalPosition = new Vector3(0.25f, 0.08f, 0f);
            var text = label.AddComponent<TextRenderer>();
            text.FontSize = 0.2f;
            label.AddComponent<TextTranslator>().TargetText = rows[i].Label;
        }

        panel.SetActive(false);
        return panel;
    }
}
