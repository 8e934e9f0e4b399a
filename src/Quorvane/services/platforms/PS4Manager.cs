using Quorvane.Core.Util;

namespace Quorvane.Services.Platforms;

/// <summary>A console platform's manager: present so shared scenes resolve, with nothing to do on this build.</summary>
public sealed class PS4Manager : DestroyableSingleton<PS4Manager>;
