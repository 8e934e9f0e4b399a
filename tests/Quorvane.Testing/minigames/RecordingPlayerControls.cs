using Quorvane.Game.Minigames;
using Quorvane.Game.Seams;

namespace Quorvane.Testing.Minigames;

/// <summary>Stands in for the local player's movement and the map overlay, and counts what the screens ask of them.</summary>
public sealed class RecordingPlayerControls : ILocalPlayerControls, IMapBehaviour
{
    public int Halts { get; private set; }

    public int CursorHides { get; private set; }

    public int MapCloses { get; private set; }

    public bool IsOpen => false;

    public bool IsOpenStopped => false;

    public void Halt() => Halts++;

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
