namespace GameCore;

/// <summary>The console invitation channel; nothing raises it on this build.</summary>
public sealed class NetworkManager
{
    public Action<string>? OnInvited { get; set; }

    public bool IsInviteHandled { get; set; } = true;

    public string ConnectionString { get; set; } = "";
}
