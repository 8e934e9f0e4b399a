using Quorvane.Core.Util;

namespace Quorvane.Services.Platforms;

/// <summary>The gamepad light bar's manager: no light bar is driven on this build.</summary>
public sealed class DualshockLightManager : DestroyableSingleton<DualshockLightManager>;
