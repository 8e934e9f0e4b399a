using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;

namespace Quorvane.Ui.Effects;

/// <summary>
/// An object drawn only while the local player's light reaches it, or everywhere while the local player is dead:
/// after every frame step it writes the mask code "_Mask" to its drawings (<see cref="Renderer.MaskAlways"/> to
/// show, <see cref="Renderer.MaskNever"/> to hide).
/// </summary>
public sealed class NoShadowBehaviour : Behaviour
{
    /// <summary>The object's own drawing.</summary>
    public Renderer? Rend { get; set; }

    /// <summary>A second drawing that follows the same rule, if any.</summary>
    public Renderer? ShadowChild { get; set; }

    /// <summary>Set by the light when one of its rays reaches the object within the radius; cleared here.</summary>
    public bool DidHit { get; set; }

    /// <summary>Writes the mask comparison code to both drawings.</summary>
    public void SetMaskFunction(int func)
    {
        Rend?.Properties.SetInt(Renderer.MaskProperty, func);
        ShadowChild?.Properties.SetInt(Renderer.MaskProperty, func);
    }

    protected override void Start() => LightSource.Register(this);

    protected override void LateUpdate()
    {
        var player = PlayerControl.LocalPlayer;
        if (player == null)
        {
            return;
        }

        var record = player.Data;
        int code;
        if (record is { IsDead: true })
        {
            code = Renderer.MaskAlways;
        }
        else if (DidHit)
        {
            DidHit = false;
            code = LocalVision.TryShipRadius(record, out var radius, out var maxRadius) && radius > maxRadius / 3f
                ? Renderer.MaskAlways
                : Renderer.MaskNever;
        }
        else
        {
            code = Renderer.MaskNever;
        }

        SetMaskFunction(code);
    }

    protected override void OnDestroy() => LightSource.Unregister(this);
}
