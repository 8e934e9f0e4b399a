using Engine.Core;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// Close buttons hide while the gamepad is in use (cancel closes the screen instead): a button whose object name
/// and a wired listener's method name both mention "close" gets a <see cref="CloseButtonConsoleBehaviour"/>.
/// </summary>
internal static class CloseButtonMarking
{
    /// <summary>Adds one marker for each matching listener; the listeners are those wired before the first enable.</summary>
    public static void Apply(GameObject gameObject, IEnumerable<Action> configuredListeners)
    {
        if (!gameObject.Name.Contains("close", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        foreach (var listener in configuredListeners)
        {
            if (listener.Method.Name.Contains("close", StringComparison.OrdinalIgnoreCase))
            {
                gameObject.AddComponent<CloseButtonConsoleBehaviour>();
            }
        }
    }
}
