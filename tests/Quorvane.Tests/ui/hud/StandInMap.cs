/*
 * Writes each close or show request into a list as a word, so a test can read which modes were
 * asked for and in what order; no call here opens or closes the map.
 */
using Engine.Core;
using Quorvane.Game.Seams;

namespace Quorvane.Tests.Ui.Hud;

/// <summary>A map overlay that records the modes asked of it.</summary>
internal sealed class StandInMap : Behaviour, IMapBehaviour
{
    public List<string> Calls { get; set; } = [];

    public bool IsOpen => IsActiveAndEnabled;

    public bool IsOpenStopped => false;

    public static Template Template(List<string> calls) =>
        new("map", () =>
        {
            var map = new GameObject("Map").AddComponent<StandInMap>();
            // Calls go into the caller's own list, so the caller needs no reference to the
            // instance.
            map.Calls = calls;
            return map.GameObject;
        });

    public void Close() => Calls.Add("close");

    public void ShowCountOverlay() => Calls.Add("counts");

    public void ShowInfectedMap() => Calls.Add("sabotage");

    public void ShowNormalMap() => Calls.Add("normal");
}
