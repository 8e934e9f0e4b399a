using Quorvane.Game.Minigames;

namespace Quorvane.Testing.Minigames;

/// <summary>Stands in for the local player's movement and the map overlay, and counts what the screens ask of them.</summary>
public sealed class RecordingPlayerControls : ILocalPlayerControls, IMapOverlayCloser
{
    public int Halts { get; private set; }

    public int CursorHides { get; private set; }

    public int MapCloses { get; private set; }

    public void Halt() => Halts++;

    public void HideCursorTemporarily() => CursorHides++;

    public void CloseMap() => MapCloses++;
}
