/*
 * Polls the network client every frame and rewrites the label when the ping differs from the one
 * last shown; in free play it switches its own object off.
 */
using System.Globalization;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Ui.Hud;

/// <summary>The connection's ping; the text is made again only when the value changes.</summary>
public sealed class PingTracker : Behaviour
{
    /// <summary>
    /// Starts at a value no ping has, so the first reading is written.
    /// </summary>
    private int _shownPing = int.MinValue;

    public TextRenderer? Text { get; set; }

    protected override void Update()
    {
        base.Update();
        var client = VornNetClient.Instance;
        if (client == null)
        {
            return;
        }

        if (client.GameMode == GameModes.FreePlay)
        {
            GameObject.SetActive(false);
        }

        var ping = client.Ping;
        if (ping != _shownPing && Text != null)
        {
            _shownPing = ping;
            Text.Text = string.Format(CultureInfo.InvariantCulture, "Ping: {0} ms", ping);
        }
    }
}
