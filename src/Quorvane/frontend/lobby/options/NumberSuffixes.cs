/*
 * Selects how NumberOption.Refresh finishes its text: bare number, "x" or translated seconds.
 */
namespace Quorvane.Frontend.Lobby.Options;

public enum NumberSuffixes
{
    None = 0,
    Multiplier = 1,
    Seconds = 2,
}
