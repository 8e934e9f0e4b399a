using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Hud;

namespace Quorvane.Ui.Effects.Snow;

/// <summary>
/// Hangs the snow under the HUD, so that it falls over the whole view wherever the camera goes. The HUD
/// hookup lives here alone; the snow itself can hang under any parent.
/// </summary>
public sealed class SnowAttacher : Behaviour
{
    public static readonly Vector3 SnowPlace = new(0f, 3f, 0f);

    /// <summary>Makes the snow object; by default a plain <see cref="SnowManager"/>.</summary>
    public Func<GameObject> SnowBlueprint { get; set; } = static () =>
    {
        var snow = new GameObject("Snow");
        snow.AddComponent<SnowManager>();
        return snow;
    };

    public GameObject? Snow { get; private set; }

    /// <summary>Makes the snow under <paramref name="parent"/> at the snow's place.</summary>
    public GameObject AttachTo(Transform parent)
    {
        var snow = SnowBlueprint();
        snow.Transform.SetParent(parent, worldPositionStays: false);
        snow.Transform.LocalPosition = SnowPlace;
        Snow = snow;
        return snow;
    }

    protected override void Start()
    {
        if (HudManager.InstanceExists)
        {
            AttachTo(HudManager.Instance.Transform);
        }

        base.Start();
    }
}
