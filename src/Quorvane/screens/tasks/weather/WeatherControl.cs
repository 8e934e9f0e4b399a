using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Effects;

namespace Quorvane.Screens.Tasks.Weather;

/// <summary>One node control of the switch panel: a background, a lamp, a switch and the node's name.</summary>
public sealed class WeatherControl : Behaviour
{
    public static readonly Color BackgroundLight = new(0.78f, 0.74f, 0.86f);
    public static readonly Color BackgroundDark = new(0.42f, 0.38f, 0.5f);
    public static readonly Color LightOn = new(0.35f, 1f, 0.45f);
    public static readonly Color LightOff = new(0.25f, 0.2f, 0.2f);
    public static readonly Color LabelOff = new(146f / 255f, 135f / 255f, 163f / 255f);
    public static readonly Color LabelOn = new(81f / 255f, 53f / 255f, 115f / 255f);

    public ShapeRenderer? Background { get; set; }

    public ShapeRenderer? Switch { get; set; }

    public ShapeRenderer? Light { get; set; }

    public TextRenderer? Label { get; set; }

    /// <summary>True while the node is off and its background blinks.</summary>
    public bool IsOff { get; private set; }

    /// <summary>The node is off: dark lamp, dim label, the switch mirrored and the background blinking.</summary>
    public void SetInactive()
    {
        IsOff = true;
        Light!.Color = LightOff;
        Label!.Color = LabelOff;
        StartCoroutine(Run());
        Switch!.Transform.LocalScale = Switch.Transform.LocalScale with { X = -1f };
    }

    /// <summary>The node is on: steady light background, lit lamp, strong label, the switch unmirrored.</summary>
    public void SetActive()
    {
        IsOff = false;
        StopAllCoroutines();
        Label!.Color = LabelOn;
        Background!.Color = BackgroundLight;
        Light!.Color = LightOn;
        Switch!.Transform.LocalScale = Switch.Transform.LocalScale with { X = 1f };
    }

    public IEnumerator Run()
    {
        while (true)
        {
            Background!.Color = BackgroundDark;
            yield return Effects.Wait(0.5f);
            Background.Color = BackgroundLight;
            yield return Effects.Wait(0.5f);
        }
    }
}
