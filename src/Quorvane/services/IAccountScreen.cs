using System.Collections;

namespace Quorvane.Services;

/// <summary>An account window the service shows and waits on (the age gate, the privacy and advertising notices, the guardian's address).</summary>
public interface IAccountScreen
{
    /// <summary>Opens the window; the routine ends when the player has answered it.</summary>
    IEnumerator Show();
}
