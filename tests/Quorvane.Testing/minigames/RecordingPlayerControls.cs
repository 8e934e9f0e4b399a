using Quorvane.Screens.Tasks;
using Quorvane.Game.Seams;

namespace Quorvane.Testing.Minigames;

/// <summary>Stands in for the local player's cursor hiding and the map overlay, and counts what the screens ask of them.</summary>
public sealed class RecordingPlayerControls : ILocalPlayerControls, IMapBehaviour
{
    public int CursorHides { get; private set; }

    public int MapCloses { get; private set; }

    public bool IsOpen => false;

    public bool IsOpenStopped => false;

    public void HideCursorTemporarily() => CursorHides++;

    public void Close() => MapCloses++;

    public void ShowCountOverlay()
    {
    }

    public void ShowInfectedMap()
    {
    }

    public void ShowNormalMap()
    {
    }
}
