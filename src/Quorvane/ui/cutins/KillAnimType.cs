namespace Quorvane.Ui.Cutins;

/// <summary>The kind of blow a kill cut-in shows, which picks the skin clips of its two figures.</summary>
public enum KillAnimType
{
    Stab = 0,
    Tongue = 1,
    Shoot = 2,
    Neck = 3,
    RHM = 4,
    None = 9999,
}
