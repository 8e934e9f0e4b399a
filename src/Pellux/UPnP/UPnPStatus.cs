namespace Pellux.UPnP;

/// <summary>How far the search for the local internet gateway has come.</summary>
public enum UPnPStatus
{
    Discovering = 0,
    NotAvailable = 1,
    Available = 2,
}
