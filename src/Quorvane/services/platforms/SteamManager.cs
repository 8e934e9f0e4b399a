using Engine.Core;

namespace Quorvane.Services.Platforms;

/// <summary>The store client's manager; this build never starts it.</summary>
public sealed class SteamManager : Behaviour
{
    public static bool Initialized => false;
}
