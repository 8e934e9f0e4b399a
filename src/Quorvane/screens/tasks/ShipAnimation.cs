using Engine.Core;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// The ship effects the task screens show to every player, sent through the local player's animation call.
/// The ids are task kinds: the shields, the gun and the two garbage hatches.
/// </summary>
public static class ShipAnimation
{
    public const byte Shields = 1;
    public const byte Weapons = 6;
    public const byte EmptyChute = 9;
    public const byte EmptyGarbage = 10;

    /// <summary>
    /// Sends <paramref name="animation"/> when the ship has the pictures for it and is not already showing it.
    /// A world may set an <see cref="IShipAnimations"/> service that takes the place of the ship and the call.
    /// </summary>
    public static void PlayUnlessPlaying(World world, byte animation)
    {
        var calls = world.GetService<IShipAnimations>();
        if (calls != null)
        {
            if (!calls.IsPlaying(animation))
            {
                calls.RpcPlayAnimation(animation);
            }

            return;
        }

        if (CanShow(ShipStatus.Instance, animation))
        {
            PlayerControl.LocalPlayer?.RpcPlayAnimation(animation);
        }
    }

    /// <summary>Sends <paramref name="animation"/> whatever the ship shows.</summary>
    public static void Play(World world, byte animation)
    {
        var calls = world.GetService<IShipAnimations>();
        if (calls != null)
        {
            calls.RpcPlayAnimation(animation);
            return;
        }

        PlayerControl.LocalPlayer?.RpcPlayAnimation(animation);
    }

    private static bool CanShow(ShipStatus? ship, byte animation) => animation switch
    {
        Shields => ship is { ShieldsImages.Count: > 0 } && !ship.ShieldsImages[0].IsPlaying,
        Weapons => ship is { WeaponsImage.IsPlaying: false },
        _ => ship != null,
    };
}
