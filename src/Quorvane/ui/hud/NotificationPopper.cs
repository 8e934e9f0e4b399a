using System.Numerics;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;

namespace Quorvane.Ui.Hud;

/// <summary>
/// Short notices such as a player leaving: every new line shows all lines for the full time again, and they fade
/// out together over the last second.
/// </summary>
public sealed class NotificationPopper : Behaviour
{
    /// <summary>The most notices shown at once.</summary>
    public const int MaxLines = 6;

    private readonly StringBuilder _builder = new();

    public TextRenderer? TextArea { get; set; }

    public float ZPos { get; set; } = -350f;

    public float AlphaTimer { get; private set; }

    public float ShowDuration { get; set; } = 5f;

    public float FadeDuration { get; set; } = 1f;

    public Color TextColor { get; set; } = Color.White;

    public AudioClip? NotificationSound { get; set; }

    /// <summary>The HUD whose task list the notices sit under.</summary>
    public HudManager? Hud { get; set; }

    public void AddItem(string item)
    {
        _builder.Append(item).Append('\n');

        // Every line restarts the time of all, so a steady stream of leavers (a lobby emptying, a flood of kicks)
        // would grow the list down the screen without end; the oldest lines give way.
        var lines = 0;
        for (var i = 0; i < _builder.Length; i++)
        {
            lines += _builder[i] == '\n' ? 1 : 0;
        }

        for (; lines > MaxLines; lines--)
        {
            var end = 0;
            while (_builder[end] != '\n')
            {
                end++;
            }

            _builder.Remove(0, end + 1);
        }

        if (TextArea != null)
        {
            TextArea.Text = _builder.ToString();
        }

        AlphaTimer = ShowDuration;

        // Not held back by the effects setting: a player leaving is news, not decoration.
        SoundManager.Instance.PlaySound(NotificationSound);
    }

    protected override void Update()
    {
        base.Update();
        if (AlphaTimer <= 0f)
        {
            return;
        }

        Place();
        AlphaTimer -= Time.DeltaTime;
        TextColor = TextColor.WithAlpha(Math.Clamp(AlphaTimer / FadeDuration, 0f, 1f));
        if (TextArea != null)
        {
            TextArea.Color = TextColor;
        }

        if (AlphaTimer <= 0f)
        {
            _builder.Clear();
            if (TextArea != null)
            {
                TextArea.Text = "";
            }
        }
    }

    private void Place()
    {
        var camera = Camera.Main;
        var halfHeight = camera?.OrthographicSize ?? 3f;
        var aspect = camera?.Aspect ?? 1f;
        var x = 0.1f - (halfHeight * aspect);
        var y = Transform.LocalPosition.Y;
        var taskText = Hud?.TaskText;
        if (taskText != null && taskText.GameObject.ActiveInHierarchy && taskText.Visible && taskText.Transform.Parent != null)
        {
            y = taskText.Transform.Parent.LocalPosition.Y - taskText.Measure().Height - 0.2f;
        }
        else if (Hud?.GameSettingsText is { } settings)
        {
            y = settings.Transform.LocalPosition.Y - settings.Measure().Height;
        }

        Transform.LocalPosition = new Vector3(x, y, ZPos);
    }
}
