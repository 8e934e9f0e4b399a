using System.Numerics;
using Engine.Core;
using Quorvane.Game.Ship;
using Quorvane.Ui.Hud;

namespace Quorvane.Ui.Effects.Snow;

/// <summary>
/// Hangs the snow under the HUD when the ship's map has snow, so that it falls over the whole view wherever the
/// camera goes. The HUD carries one attacher and this is the whole hookup; the snow itself can hang under any
/// parent.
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

    /// <summary>The ship may be built after the HUD, so the attacher looks each frame until the snow hangs.</summary>
    protected override void Update()
    {
        if (Snow == null && HudManager.InstanceExists && ShipStatus.Instance is { Map.Snow: true })
        {
            AttachTo(HudManager.Instance.Transform);
        }
    }
}
