/*
 * Exercises the announcement pop-up from its request to the text on screen, with a loopback server
 * playing the remote side. A helper builds the pop-up, points it at the server's port and starts
 * its routine; the answer is then awaited in real time, and only afterwards do frames run to let
 * the routine act on it. The save data carries the last announcement between the steps, so tests
 * that need one store it before starting. Link markup, address filtering and a race on closing the
 * connection are checked as well.
 */
using Quorvane.Chat;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Net.Announcements;
using Quorvane.Net.Regions;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Online;
using Quorvane.Services;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Frontend.Online;

/// <summary>The announcement fetch against a loopback announcement server: the request, each reply's effect, the texts and the connection's end.</summary>
public sealed class AnnouncementPopUpTests : IDisposable
{
    /// <summary>
    /// Bounds the waits on sockets and threads in real time; it has nothing to do with the world's
    /// frame time.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Lies far enough in the past that a renewed fetch time is easily told from an untouched one.
    /// </summary>
    private static readonly DateTime OldFetch = new(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly OnlineMenuHost _host = new();
    private readonly LoopbackAnnouncementServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void TheHelloCarriesTheVersionTheStoredIdAndTheLanguagePacked()
    {
        SaveManager.LastAnnouncement = new Announcement(300, "old", OldFetch);
        SaveManager.LastLanguage = 5;
        var popup = Start();

        Assert.True(_server.WaitForHello(Limit));
        // The id 300 is 2 * 128 + 44, so it is packed low part first as 0xAC (44 with the
        // continuation bit 0x80) and 0x02. The language 5 fits in the single last byte.
        Assert.Equal(new byte[] { 0x00, 0x02, 0xAC, 0x02, 0x05 }, Assert.Single(_server.Hellos));
        Assert.Equal(AnnouncementClient.BuildRequest(300, 5), _server.Hellos[0]);
        Assert.NotNull(popup.Connection);
    }

    /// <summary>
    /// The pop-up opens only for an announcement whose id is neither 0 nor the stored one. "tag0"
    /// and an id of 0 act alike: a stored record gets a new fetch time and supplies the text, and
    /// without a record nothing is stored. Receiving the stored id again (7 and 7) changes nothing
    /// and leaves the text empty.
    /// </summary>
    public static TheoryData<uint, string, uint, bool, uint, bool, string> Replies() => new()
    {
        // stored id, reply, reply id, opens, stored id after, fetch time renewed, text ready
        { 7, "tag1", 7, false, 7, false, "" },
        { 7, "tag1", 8, true, 8, true, "fresh text" },
        { 0, "tag1", 8, true, 8, true, "fresh text" },
        { 0, "tag0", 0, false, 0, false, "" },
        { 7, "tag0", 0, false, 7, true, "stored text" },
        { 7, "tag1", 0, false, 7, true, "stored text" },
        { 0, "tag1", 0, false, 0, false, "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void EachReplyOpensAndStoresAsItShould(uint storedId, string reply, uint replyId, bool opens, uint storedAfter, bool renewed, string text)
    {
        // With id 0 no record is written, so the later check that the announcement file is absent
        // holds.
        if (storedId != 0)
        {
            SaveManager.LastAnnouncement = new Announcement(storedId, "stored text", OldFetch);
        }

        _server.Reply = w =>
        {
            if (reply == "tag0")
            {
                LoopbackAnnouncementServer.Current(w);
            }
            else
            {
                LoopbackAnnouncementServer.Announcement(w, replyId, "fresh text");
            }
        };
        var popup = StartAndAwaitAnswer();
        // The answer has arrived, but the pop-up's routine needs frames to open the panel and set
        // the text.
        _host.Host.RunFrames(3);

        Assert.Equal(opens, popup.IsOpen);
        var stored = SaveManager.LastAnnouncement;
        Assert.Equal(storedAfter, stored.Id);
        // A day's margin separates a renewed time from the old one.
        Assert.Equal(renewed, stored.DateFetched > OldFetch.AddDays(1));
        Assert.Equal(storedAfter != 0, File.Exists(_host.DataPath("announcement")));
        Assert.Equal(text, popup.AnnounceText!.Text);
        Assert.Null(popup.Connection);
    }

    [Fact]
    public void LanguagesBeforeAnAnnouncementInOneDatagramAreSavedAndAnUnknownTagIsSkipped()
    {
        _server.Reply = w =>
        {
            LoopbackAnnouncementServer.Languages(w, ("Klingon", 1u << 20), ("English", 256u));
            // A message with a tag the client does not know stands between two known ones. Its
            // payload has to be skipped whole, or the announcement behind it would be misread.
            w.StartMessage(9);
            w.Write(12345u);
            w.EndMessage();
            LoopbackAnnouncementServer.Announcement(w, 42, "hello [https://example.org/a]site[] end");
        };
        var popup = StartAndAwaitAnswer();
        _host.Host.RunFrames(3);

        // The new language must be in the live set and also in the file on disk.
        Assert.Equal(1u << 20, ChatLanguageSet.Instance["Klingon"]);
        Assert.Contains("Klingon,", File.ReadAllText(_host.DataPath(ChatLanguageSet.FileName)));
        Assert.True(popup.IsOpen);
        Assert.Equal(42u, SaveManager.LastAnnouncement.Id);
        Assert.Contains("<link=https://example.org/a>", popup.AnnounceText!.Text);
        Assert.Contains("#7272e3", popup.AnnounceText.Text);
    }

    /// <summary>
    /// The pair "[]" has to be replaced first: "[]]" gives "&lt;/link&gt;" and then "&gt;" for the
    /// bracket left over. Replacing single brackets first would break up the pair and lose the
    /// closing tag.
    /// </summary>
    [Theory]
    [InlineData("a [http://x.test]x[] b", "a <link=http://x.test>x</link> b")]
    [InlineData("[]]", "</link>>")]
    [InlineData("plain ] text", "plain > text")]
    [InlineData("[https://y.test/p?q=1]label[]", "<link=https://y.test/p?q=1>label</link>")]
    public void LinkMarkupTurnsThePairIntoAClosingTagBeforeLoneBrackets(string written, string shown) =>
        Assert.Equal(shown, AnnouncementPopUp.ApplyLinkMarkup(written));

    /// <summary>
    /// Only http and https pass; local paths and other schemes are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/", true)]
    [InlineData("http://example.org/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("javascript:alert(1)", false)]
    public void OnlyWebAddressesOfAnAnnouncementAreOpened(string address, bool opened) =>
        Assert.Equal(opened, UrlOpener.IsWebAddress(address, out _));

    [Fact]
    public void WithoutAServerOrRecordTheTextSaysSo()
    {
        // Uses a host of its own whose region has an empty server list, so the fetch has nowhere
        // to connect and there is no stored text to fall back on.
        using var host = new OnlineMenuHost(withRegion: false);
        host.Servers.SetRegion(new StaticRegionInfo("None", StringNames.NoTranslation, "", []));
        var popup = OnlineMenuArt.BuildAnnouncement();
        popup.StartCoroutine(popup.Init());
        host.Host.RunFrames(3);

        Assert.Equal(AnnouncementPopUp.AnnounceState.Failed, popup.AskedForUpdate);
        Assert.Equal(AnnouncementPopUp.FailedText, popup.AnnounceText!.Text);
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void WithNoReplyForSixSecondsTheLastKnownTextFollows()
    {
        SaveManager.LastAnnouncement = new Announcement(3, "see [https://example.org]here[]", OldFetch);
        var popup = Start();
        Assert.True(_server.WaitForHello(Limit));
        // After 150 frames the wait is still running and the text is empty; the 40 frames below
        // carry it past its end. The hello is awaited first so that the silence starts after a
        // request that was really sent.
        _host.Host.RunFrames(150);
        Assert.Equal("", popup.AnnounceText!.Text);

        _host.Host.RunFrames(40);
        Assert.StartsWith(AnnouncementPopUp.LastKnownPrefix + "see <color=#7272e3><link=https://example.org>", popup.AnnounceText.Text);
        Assert.False(popup.IsOpen);
        // Falling back to the stored text is not a fetch, so the stored time stays as it was.
        Assert.Equal(OldFetch, SaveManager.LastAnnouncement.DateFetched);
    }

    [Fact]
    public void TheMenusShowAndTheFetchStoreAndOpenOnceBetweenThem()
    {
        _server.Reply = w => LoopbackAnnouncementServer.Announcement(w, 9, "news");
        var popup = Start();
        // Start has already begun one Init, so Show and a second Init now run beside it. Together
        // they may send one hello and save once.
        popup.StartCoroutine(popup.Show());
        popup.StartCoroutine(popup.Init());
        AwaitAnswer(popup);
        _host.Host.RunFrames(3);

        Assert.True(popup.IsOpen);
        Assert.Single(_host.Messages, m => m == "SaveAnnouncements");
        Assert.Single(_server.Hellos);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(popup.GameObject.Name));

        popup.Close();
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll(popup.GameObject.Name));
        // Opens the closed pop-up again with what it already has.
        popup.EnableAnnouncement();
        Assert.True(popup.IsOpen);
    }

    /// <summary>
    /// The connection is disposed on another thread while this one runs frames that poll it. The
    /// exact overlap varies, hence twenty rounds; the test passes if no step throws.
    /// </summary>
    [Fact]
    public void ThePumpMeetingAConnectionJustDisposedRaisesNothing()
    {
        for (var i = 0; i < 20; i++)
        {
            var popup = Start();
            var connection = popup.Connection!;
            using var go = new ManualResetEventSlim();
            var disposer = new Thread(() =>
            {
                go.Wait(Limit);
                connection.Dispose();
            });
            disposer.Start();
            go.Set();
            for (var frame = 0; frame < 10; frame++)
            {
                _host.Host.Step();
            }

            // The thread must have ended before the pop-up is destroyed, so that no round reaches
            // into the next.
            Assert.True(disposer.Join(Limit));
            Engine.Core.EngineObject.Destroy(popup.GameObject);
            _host.Host.Step();
        }
    }

    private AnnouncementPopUp Start()
    {
        var popup = OnlineMenuArt.BuildAnnouncement();
        // Set before the routine runs, because that is when the connection to the server is made.
        popup.Port = _server.Port;
        popup.StartCoroutine(popup.Init());

        // Routines begin on the next frame.
        _host.Host.Step();
        return popup;
    }

    private AnnouncementPopUp StartAndAwaitAnswer()
    {
        var popup = Start();
        AwaitAnswer(popup);
        return popup;
    }

    // The reply comes over a real socket while frames would run the 6 s wait out in an instant, so the answer is
    // awaited in real time before any frame runs.
    private void AwaitAnswer(AnnouncementPopUp popup)
    {
        // Both conditions must clear: the state has left Fetching and the connection is gone. No
        // frame runs in this loop, so the change has to come from another thread, and sleeping
        // here does not hold it up.
        var deadline = DateTime.UtcNow + Limit;
        while (popup.AskedForUpdate == AnnouncementPopUp.AnnounceState.Fetching || popup.Connection != null)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the announcement reply did not arrive: {popup.AskedForUpdate} {_server.Hellos.Count} {_server.Failure} {popup.Connection?.State} {string.Join(" | ", _host.Messages)}");
            Thread.Sleep(5);
        }
    }
}
