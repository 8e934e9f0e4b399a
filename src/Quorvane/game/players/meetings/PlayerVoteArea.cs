/*
 * Holds one card's state (target id, vote, report and death flags) and keeps its marks and buttons
 * in step with it. A click goes through Select, which asks the parent MeetingHud before sliding
 * the buttons out; VoteForMe or Cancel then ends the choice. The vote and report flag travel
 * through Serialize and Deserialize, while AmDead is set locally by SetDead. The visual parts are
 * optional, so the same class serves cards that lack some of them.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Pellux;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Records;
using Quorvane.Ui.Art;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Game.Players.Meetings;

/// <summary>
/// One card of the meeting screen: a player's portrait, name and marks, and the confirm and cancel buttons that slide
/// out when the local player picks it. The card holds its own player's vote; the skip area is a card too (id 253).
/// </summary>
public sealed class PlayerVoteArea : Behaviour
{
    /// <summary>
    /// These four values share the byte range with player ids in VotedFor, so a player id has to
    /// stay below 252 to be told apart from them.
    /// </summary>
    public const byte HasNotVoted = 255;
    public const byte MissedVote = 254;
    public const byte SkippedVote = 253;
    public const byte DeadVote = 252;

    public const string MaskLayerProperty = HatParent.MaskLayerProperty;
    public const string StencilProperty = "_Stencil";
    public const string StencilCompProperty = "_StencilComp";

    /// <summary>The skip area draws in its own mask layer, past every player's.</summary>
    public const int SkipMaskLayer = 255;

    public const float CancelRestX = 1.3f;
    public const float ConfirmRestX = 0.65f;
    public const float CancelSlide = 0.25f;
    public const float ConfirmSlide = 0.35f;

    public static readonly Vector2 CardSize = new(3.4f, 0.8f);

    public MeetingHud? Parent { get; set; }

    public byte TargetPlayerId { get; private set; }

    public GameObject? Buttons { get; set; }

    public PassiveButton? ConfirmButton { get; set; }

    public PassiveButton? CancelButton { get; set; }

    public PassiveButton? PlayerButton { get; set; }

    public PoolablePlayer? PlayerIcon { get; set; }

    public Renderer? Background { get; set; }

    public Renderer? Flag { get; set; }

    public Renderer? Megaphone { get; set; }

    public Renderer? Overlay { get; set; }

    public Renderer? XMark { get; set; }

    public TextRenderer? NameText { get; set; }

    public TextRenderer? SkipVoteText { get; set; }

    /// <summary>The card's drawn size; the intro lays its dead cards out by it.</summary>
    public Vector2 Size { get; set; } = CardSize;

    public bool AnimateButtonsFromLeft { get; set; }

    public bool AmDead { get; private set; }

    public bool DidReport { get; private set; }

    /// <summary>
    /// Starts at 255 rather than the byte default 0, which would read as a vote for player 0.
    /// </summary>
    public byte VotedFor { get; set; } = HasNotVoted;

    public bool VoteComplete { get; set; }

    public bool ResultsShowing { get; private set; }

    /// <summary>
    /// True for everything except 255, so a skipped, missed or dead vote counts as voted too.
    /// </summary>
    public bool DidVote => VotedFor != HasNotVoted;

    /// <summary>Whether the confirm and cancel buttons are out.</summary>
    public bool ButtonsShown => Buttons is { ActiveSelf: true };

    /// <summary>
    /// The key of this card's overlay menu. The instance id keeps cards with equal names apart, and
    /// opening and closing must use the same key.
    /// </summary>
    private string MenuName => GameObject.Name + "#" + GameObject.InstanceId;

    /// <summary>
    /// The id doubles as the mask layer, which gives each player's card its own. A card without a
    /// portrait keeps the layer it already has.
    /// </summary>
    public void SetTargetPlayerId(byte id)
    {
        TargetPlayerId = id;
        if (PlayerIcon != null)
        {
            SetMaskLayer(id);
        }
    }

    /// <summary>Every renderer of the card draws in mask layer m + 2; the name text tests the stencil against it.</summary>
    public void SetMaskLayer(int maskLayer)
    {
        // Inactive children are included so that buttons and marks shown later have the right
        // layer. Renderers added after this call are not covered until it runs again. The layer is
        // an int, so 255 + 2 gives 257 and does not wrap.
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Properties.SetInt(MaskLayerProperty, maskLayer + 2);
        }

        if (NameText != null)
        {
            NameText.Properties.SetInt(StencilProperty, maskLayer + 2);
            NameText.Properties.SetInt(StencilCompProperty, 3);
        }
    }

    /// <summary>
    /// Dresses the portrait only; the name is set by the caller. The hat also receives the colour
    /// id, so both must come from the same record.
    /// </summary>
    public void SetCosmetics(GameData.PlayerInfo record)
    {
        if (PlayerIcon == null)
        {
            return;
        }

        PlayerControl.SetPlayerMaterialColors(record.ColorId, PlayerIcon.Body);
        PlayerIcon.HatSlot?.SetHat(record.HatId, record.ColorId);
        PlayerIcon.SetSkin(record.SkinId);
    }

    /// <summary>
    /// Sets both flags and all three marks at once, so passing false also clears an earlier report
    /// or death.
    /// </summary>
    public void SetDead(bool didReport, bool isDead)
    {
        DidReport = didReport;
        AmDead = isDead;
        Show(Megaphone, didReport);
        Show(Overlay, isDead);
        Show(XMark, isDead);
    }

    public void SetDisabled()
    {
        // A dead card keeps its overlay and cross; SetEnabled has the same guard, so neither can
        // make a dead player look alive.
        if (AmDead)
        {
            return;
        }

        if (Overlay != null)
        {
            // The overlay without the cross means disabled, with the cross it means dead. A card
            // that has no overlay is hidden whole instead.
            Overlay.Visible = true;
            Show(XMark, false);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    public void SetEnabled()
    {
        if (AmDead)
        {
            return;
        }

        if (Overlay != null)
        {
            Overlay.Visible = false;
        }
        else
        {
            GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Puts the marks in their resting pose: full size, no tilt, white overlay. On a living card it
    /// also removes the shade left by SetDisabled.
    /// </summary>
    public void UpdateOverlay()
    {
        Show(Overlay, AmDead);
        if (AmDead)
        {
            if (Overlay != null)
            {
                Overlay.Color = Color.White;
            }

            if (XMark != null)
            {
                XMark.Transform.LocalScale = Vector3.One;
            }
        }

        if (DidReport && Megaphone != null)
        {
            Megaphone.Transform.LocalRotation = 0f;
            Megaphone.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>The megaphone's wobble for a second: swinging ±30° and pulsing between 0.7 and 1.2.</summary>
    public IEnumerator CoAnimateOverlay()
    {
        if (!DidReport || Megaphone == null)
        {
            yield break;
        }

        var megaphone = Megaphone.Transform;
        for (var t = 0f; t < 1f; t += Time.DeltaTime)
        {
            // Three swings and two pulses a second. At t = 0 the angle is -30° and the scale 0.7;
            // at t = 1/6 the angle reaches +30°, and at t = 0.25 the scale reaches 1.2.
            megaphone.LocalRotation = ((2f * Tri(3f * t)) - 1f) * 30f;
            var s = float.Lerp(0.7f, 1.2f, Tri(2f * t));
            megaphone.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }

        // The loop ends at whatever pose the last frame had, so the rest pose is set explicitly.
        megaphone.LocalRotation = 0f;
        megaphone.LocalScale = Vector3.One;
    }

    public void SetVote(byte suspect)
    {
        VotedFor = suspect;
        Show(Flag, true);
    }

    public void UnsetVote()
    {
        Show(Flag, false);
        VotedFor = HasNotVoted;
    }

    public void ClearButtons()
    {
        // Stops a slide still in progress, and with it any other coroutine started on this card,
        // such as the megaphone wobble.
        StopAllCoroutines();
        Buttons?.SetActive(false);
    }

    /// <summary>
    /// From here on Apply still stores incoming votes but keeps the flag hidden. Nothing in this
    /// class resets ResultsShowing.
    /// </summary>
    public void ClearForResults()
    {
        ResultsShowing = true;
        Show(Flag, false);
    }

    /// <summary>The card's own button: opens the confirm and cancel buttons when the meeting allows it.</summary>
    public void Select()
    {
        // The pattern also rejects a missing local player or missing data. Parent.Select stands
        // last, so the meeting is asked only once the card's own checks have passed.
        if (PlayerControl.LocalPlayer?.Data is not { IsDead: false } || AmDead || Parent == null || VoteComplete
            || !Parent.Select(TargetPlayerId))
        {
            return;
        }

        Buttons?.SetActive(true);
        // Both buttons start from the same point, 0.2 or 1.95, and part on the way to 1.3 and
        // 0.65.
        var start = AnimateButtonsFromLeft ? 0.2f : 1.95f;
        if (CancelButton != null && ConfirmButton != null)
        {
            var cancel = CancelButton.Transform;
            var confirm = ConfirmButton.Transform;
            StartCoroutine(Effects.All(
                Effects.Lerp(CancelSlide, t => cancel.LocalPosition = new Vector3(float.Lerp(start, CancelRestX, Effects.ExpOut(t)), 0f, cancel.LocalPosition.Z)),
                Effects.Lerp(ConfirmSlide, t => confirm.LocalPosition = new Vector3(float.Lerp(start, ConfirmRestX, Effects.ExpOut(t)), 0f, confirm.LocalPosition.Z))));
        }

        ControllerManager.Instance.OpenOverlayMenu(MenuName, CancelButton, ConfirmButton, [.. Existing(CancelButton, ConfirmButton)]);
    }

    public void Cancel()
    {
        ClearButtons();
        ControllerManager.Instance.CloseOverlayMenu(MenuName);
    }

    public void VoteForMe()
    {
        if (VoteComplete)
        {
            return;
        }

        // The vote itself is left to the meeting: this passes on the card's id and does not write
        // VotedFor, which belongs to the card's own player.
        Parent?.Confirm(TargetPlayerId);
        ControllerManager.Instance.CloseOverlayMenu(MenuName);
    }

    /// <summary>
    /// Two values, vote then report flag. Deserialize must read them in this order; C# evaluates
    /// its arguments left to right, which ensures it.
    /// </summary>
    public void Serialize(MessageWriter writer)
    {
        writer.Write(VotedFor);
        writer.Write(DidReport);
    }

    public void Deserialize(MessageReader reader) => Apply(reader.ReadByte(), reader.ReadBoolean());

    /// <summary>The card's received state; the dead flag stays this client's own.</summary>
    public void Apply(byte votedFor, bool didReport)
    {
        VotedFor = votedFor;
        DidReport = didReport;
        // Marks are redrawn from the new state, so a vote reset to 255 takes the flag away again.
        Show(Flag, VotedFor != HasNotVoted && !ResultsShowing);
        Show(Overlay, AmDead);
        Show(Megaphone, DidReport);
    }

    protected override void Start()
    {
        base.Start();
        Buttons?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A card destroyed with its buttons out would otherwise leave its menu open in the
        // ControllerManager.
        if (ButtonsShown)
        {
            ControllerManager.Instance.CloseOverlayMenu(MenuName);
        }

        base.OnDestroy();
    }

    /// <summary>
    /// Triangle wave of period 1: 0 at x = 0, 1 at 0.5, back to 0 at 1. For example, Tri(0.75) = 1
    /// - 2 × 0.25 = 0.5.
    /// </summary>
    private static float Tri(float x)
    {
        var f = x - MathF.Floor(x);
        return f < 0.5f ? 2f * f : 1f - (2f * (f - 0.5f));
    }

    private static void Show(Renderer? renderer, bool visible)
    {
        if (renderer != null)
        {
            renderer.Visible = visible;
        }
    }

    /// <summary>
    /// Drops null buttons, so the menu's element list holds only those the card has.
    /// </summary>
    private static IEnumerable<UiElement> Existing(params UiElement?[] elements)
    {
        foreach (var element in elements)
        {
            if (element != null)
            {
                yield return element;
            }
        }
    }
}
