using Quorvane.Core.Util;

namespace Quorvane.Services.Platforms;

/// <summary>The store platform's manager: nothing to do on this build.</summary>
public sealed class Win10Manager : DestroyableSingleton<Win10Manager>;
