using Engine.Core;

namespace Quorvane.Game.Minigames;

/// <summary>The animation ids the task screens send, and the one place they are sent from.</summary>
public static class ShipAnimation
{
    public const byte Shields = 1;
    public const byte Weapons = 6;
    public const byte EmptyChute = 9;
    public const byte EmptyGarbage = 10;

    /// <summary>Sends <paramref name="animation"/> unless the ship already plays it; nothing without a local player's calls.</summary>
    public static void PlayUnlessPlaying(byte animation)
    {
        var calls = World.Current.GetService<IShipAnimations>();
        if (calls != null && !calls.IsPlaying(animation))
        {
            calls.RpcPlayAnimation(animation);
        }
    }

    /// <summary>Sends <paramref name="animation"/> whatever the ship shows.</summary>
    public static void Play(byte animation) => World.Current.GetService<IShipAnimations>()?.RpcPlayAnimation(animation);
}
