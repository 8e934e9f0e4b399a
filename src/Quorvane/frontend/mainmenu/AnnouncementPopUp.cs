using System.Collections;
using System.Net;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Pellux;
using Pellux.Udp;
using Quorvane.Chat;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Net.Announcements;
using Quorvane.Net.Regions;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>
/// The announcement popup of the main menu. It asks the chosen matchmaking server once for the current
/// announcement (and the chat-language table) in the hello of a connection of its own, opens by itself only for an
/// announcement not seen before, and otherwise keeps the last known text ready for the menu's announcement button.
/// The fetch itself is an <see cref="AnnouncementClient"/>. The component sits on an object that stays active, so its
/// fetch and resend pump run while the panel is hidden; <see cref="Content"/> is the panel that opens and closes.
/// </summary>
public sealed class AnnouncementPopUp : Behaviour, IAnnouncementListener
{
    public const uint AnnouncementVersion = AnnouncementClient.AnnouncementVersion;
    public const float WaitSeconds = 6f;
    public const string FailedText = "Couldn't get announcement.";
    public const string LastKnownPrefix = "Couldn't get announcement. Last Known:\r\n";

    private readonly AnnouncementClient _fetch;

    // Read by the main thread while the receive thread writes it: the state is published after the record it
    // describes, with release and acquire order.
    private int _state;
    private Announcement _update;
    private ChatLanguageSet? _languages;
    private bool _handled;

    public AnnouncementPopUp() => _fetch = new AnnouncementClient(this);

    public enum AnnounceState
    {
        Fetching = 0,
        Failed = 1,
        Success = 2,
        Cached = 3,
    }

    /// <summary>The panel shown while the popup is open; when unset the popup's own object is the panel.</summary>
    public GameObject? Content { get; set; }

    public TextRenderer? AnnounceText { get; set; }

    public OpenHyperlinks? Links { get; set; }

    public UiElement? BackButton { get; set; }

    /// <summary>The server's announcement port; tests point it at a loopback server.</summary>
    public ushort Port { get; set; } = Constants.AnnouncementPort;

    public AnnounceState AskedForUpdate => (AnnounceState)Volatile.Read(ref _state);

    /// <summary>The connection while a request is outstanding; none before, and after the first reply.</summary>
    public TellurUdpClientConnection? Connection => _fetch.Connection;

    public bool IsOpen => Panel.ActiveSelf;

    private GameObject Panel => Content ?? GameObject;

    public static bool IsSuccess(AnnounceState state) => state is AnnounceState.Success or AnnounceState.Cached;

    /// <summary>The shown form of an announcement's markup: "[http…]label[]" becomes a link.</summary>
    public static string ApplyLinkMarkup(string text) => text
        .Replace("[http", "<link=http", StringComparison.Ordinal)
        .Replace("[]", "</link>", StringComparison.Ordinal)
        .Replace("]", ">", StringComparison.Ordinal);

    /// <summary>Asks the server once, then runs <see cref="Show"/>.</summary>
    public IEnumerator Init()
    {
        if (AskedForUpdate != AnnounceState.Fetching || _fetch.Connection != null)
        {
            yield break;
        }

        if (ServerManager.InstanceExists)
        {
            yield return ServerManager.Instance.WaitForServers();
        }

        var address = ServerManager.InstanceExists ? ServerManager.Instance.OnlineNetAddress : "";
        if (string.IsNullOrEmpty(address) || !IPAddress.TryParse(address, out var ip))
        {
            // No server chosen is the normal state of a machine with no online servers configured, not a fault.
            if (string.IsNullOrEmpty(address))
            {
                Log.Info("AnnouncementPopUp::Init: no online server is chosen, so no announcement is requested");
            }
            else
            {
                Log.Warning("AnnouncementPopUp::Init: the server address is not an IP address: " + address);
            }

            Volatile.Write(ref _state, (int)AnnounceState.Failed);
            yield return Show();
            yield break;
        }

        Log.Info("Requesting announcement from: " + address);
        _languages = ChatLanguageSet.Instance;
        try
        {
            _fetch.Connect(new IPEndPoint(ip, Port), AnnouncementClient.BuildRequest(SaveManager.LastAnnouncement.Id, SaveManager.LastLanguage));
        }
        catch (Exception ex)
        {
            Log.Warning("Announcement failed: " + ex.Message);
            Volatile.Write(ref _state, (int)AnnounceState.Failed);
            _fetch.Dispose();
        }

        yield return Show();
    }

    /// <summary>Waits for the answer (6 s at most), fills the text, opens the popup for a new announcement, and ends once it is closed.</summary>
    public IEnumerator Show()
    {
        var timer = 0f;
        while (AskedForUpdate == AnnounceState.Fetching && timer < WaitSeconds)
        {
            yield return null;
            timer += Time.DeltaTime;
        }

        // The menu and the fetch both run this; the answer is stored and shown once between them.
        if (!_handled)
        {
            _handled = true;
            Present(AskedForUpdate);
        }

        while (IsOpen)
        {
            yield return null;
        }
    }

    /// <summary>Opens the popup (the menu's announcement button).</summary>
    public void EnableAnnouncement()
    {
        if (IsOpen)
        {
            return;
        }

        Panel.SetActive(true);
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, BackButton);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        Panel.SetActive(false);
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
    }

    void IAnnouncementListener.OnCurrent() => Volatile.Write(ref _state, (int)AnnounceState.Cached);

    // The record is complete before the state that describes it is published.
    void IAnnouncementListener.OnAnnouncement(uint id, string text)
    {
        _update = new Announcement(id, text, DateTime.UtcNow);
        Volatile.Write(ref _state, (int)(id == 0 ? AnnounceState.Cached : AnnounceState.Success));
    }

    void IAnnouncementListener.OnLanguages(MessageReader table) => ReadLanguages(table);

    void IAnnouncementListener.OnFailed() => Volatile.Write(ref _state, (int)AnnounceState.Failed);

    protected override void FixedUpdate() => _fetch.Pump();

    protected override void OnDestroy()
    {
        _fetch.Dispose();
        base.OnDestroy();
    }

    private void Present(AnnounceState state)
    {
        var stored = SaveManager.LastAnnouncement;
        string text;
        if (IsSuccess(state))
        {
            var update = _update;
            if (update.Id == stored.Id)
            {
                // Seen already (or nothing on either side): nothing is shown or stored.
                return;
            }

            if (state != AnnounceState.Cached)
            {
                EnableAnnouncement();
            }

            if (update.Id == 0)
            {
                update = stored with { DateFetched = DateTime.UtcNow };
            }

            SaveManager.LastAnnouncement = update;
            text = update.AnnounceText ?? "";
        }
        else if (stored.Id == 0)
        {
            SetText(FailedText);
            return;
        }
        else
        {
            text = LastKnownPrefix + stored.AnnounceText;
        }

        SetText(ApplyLinkMarkup(text));
        Links?.SetLinkColor();
    }

    private void SetText(string text)
    {
        if (AnnounceText != null)
        {
            AnnounceText.Text = text;
        }
    }

    private void ReadLanguages(MessageReader sub)
    {
        var languages = _languages ?? ChatLanguageSet.Instance;
        try
        {
            int count = sub.ReadByte();
            for (var i = 0; i < count; i++)
            {
                var name = sub.ReadString();
                var flag = sub.ReadUInt32();
                languages[name] = flag;
            }
        }
        catch (Exception ex)
        {
            Log.Warning("Error while loading languages: " + ex.Message);
        }

        try
        {
            languages.Save();
        }
        catch (Exception)
        {
            // The table in memory is what matters for this run.
        }
    }
}
