/*
 * Plays the panel that opens a meeting, using PlayerVoteArea cards for the reporter and the
 * bodies. PlaceOffScreen parks the vote cards and the dead cards to the right, Init fills the
 * panel, and CoRun plays it as slam, hold, slide and hide. Init has to come before CoRun, which
 * reads the DeadCards list that Init fills to decide on the slam sound. The parents, texts and
 * renderers may be null, and the steps that need a null one are skipped.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Records;
using Quorvane.Ui.Effects;

namespace Quorvane.Game.Players.Meetings;

/// <summary>The meeting's opening panel: the reporter's card, the cards of the bodies slammed down, then the vote cards sliding in.</summary>
public sealed class MeetingIntroAnimation : Behaviour
{
    /// <summary>
    /// Used in both directions: the vote cards enter from +20 while the reporter's overlay leaves
    /// towards -20.
    /// </summary>
    public const float OffScreenX = 20f;
    public const float SlamTime = 0.2f;
    public const float SlamFrom = 8f;
    public const float DeadHold = 3f;
    public const float SlideTime = 0.75f;

    public GameObject? VoteButtonParent { get; set; }

    public GameObject? OverlayParent { get; set; }

    public GameObject? DeadParent { get; set; }

    public TextRenderer? DeadBodiesText { get; set; }

    public Renderer? BloodSplat { get; set; }

    /// <summary>
    /// Where the vote cards come to rest. The closing slide is two-dimensional, so CoRun passes on
    /// X and Y and leaves Z out.
    /// </summary>
    public Vector3 VoteButtonParentPos { get; set; } = new(0.25f, 0f, 0f);

    public Vector3 ReporterPos { get; set; } = new(0f, 2.1f, -1f);

    /// <summary>The width of the panel that the dead cards span.</summary>
    public float BackgroundWidth { get; set; } = 7.6f;

    /// <summary>Makes one card under the given parent.</summary>
    public Func<Transform, PlayerVoteArea>? VoteAreaBlueprint { get; set; }

    public AudioClip? PlayerDeadSound { get; set; }

    public List<PlayerVoteArea> DeadCards { get; } = [];

    public List<Renderer> OutsideMasks { get; } = [];

    public PlayerVoteArea? ReporterCard { get; private set; }

    /// <summary>Whether the dead sound played; the trace a test reads.</summary>
    public bool PlayedDeadSound { get; private set; }

    /// <summary>The off-screen placement of the vote and dead cards; the meeting's template calls it when it builds the panel.</summary>
    public void PlaceOffScreen()
    {
        if (VoteButtonParent != null)
        {
            VoteButtonParent.Transform.LocalPosition = new Vector3(OffScreenX, 0f, 0f);
        }

        if (DeadParent != null)
        {
            DeadParent.Transform.LocalPosition = new Vector3(OffScreenX, 0f, 0f);
        }

        foreach (var renderer in OutsideMasks)
        {
            // Dead cards draw in layer slot + 2, counting from 2, so 254 stays distinct from
            // theirs for up to 252 bodies.
            renderer.Properties.SetInt(PlayerVoteArea.MaskLayerProperty, 254);
        }
    }

    /// <summary>
    /// Builds the cards but moves nothing. Cards are added to DeadCards without clearing it, so the
    /// panel expects one call. Without a blueprint it returns at once, leaving even the "no bodies"
    /// text untouched.
    /// </summary>
    public void Init(GameData.PlayerInfo? reporter, GameData.PlayerInfo?[] bodies)
    {
        if (VoteAreaBlueprint == null)
        {
            return;
        }

        if (reporter != null && OverlayParent != null)
        {
            ReporterCard = VoteAreaBlueprint(OverlayParent.Transform);
            ReporterCard.Transform.LocalPosition = ReporterPos;
            ReporterCard.SetMaskLayer(0);
            ReporterCard.SetCosmetics(reporter);
            ReporterCard.SetDead(true, false);
            SetName(ReporterCard, reporter);
        }

        var n = bodies.Length;
        if (n > 0 && DeadParent != null)
        {
            var card = DeadParent.Transform;
            var size = PlayerVoteArea.CardSize;
            var halfWidth = size.X / 2f;
            // Rounds up to rows of three: 3 bodies give 1 row, 4 give 2, 7 give 3.
            var rows = (n + 2) / 3;
            // The range reaches half a card past the panel on both sides: with width 7.6 and card
            // width 3.4 it runs from -5.5 to 5.5. SpreadEvenly places the g cards of a row inside
            // it, so a short last row gets its own spacing.
            var min = -((BackgroundWidth / 2f) + halfWidth);
            var max = (BackgroundWidth / 2f) + halfWidth;
            for (var s = 0; s < n; s += 3)
            {
                var g = Math.Min(n - s, 3);
                // Rows are 1.0 apart (0.8 card plus 0.2 gap), and both divisions drop the
                // remainder. Seven bodies give y = 1, 0, -1; five give 1 and 0; a single row sits
                // at 0.
                var y = (size.Y + 0.2f) * ((rows / 2) - (s / 3));
                for (var i = 0; i < g; i++)
                {
                    var body = bodies[s + i];
                    var dead = VoteAreaBlueprint(card);
                    dead.Transform.LocalPosition = new Vector3(FloatRange.SpreadEvenly(min, max, i, g), y, 0f);
                    dead.SetMaskLayer(s + i);
                    // A null record still takes its slot and shows as a dead card without name or
                    // cosmetics, so the card count matches the body count.
                    if (body != null)
                    {
                        dead.SetCosmetics(body);
                        SetName(dead, body);
                    }

                    dead.SetDead(false, true);
                    DeadCards.Add(dead);
                }
            }
        }
        else
        {
            // Reached with an empty array, and also when there is no DeadParent to hold cards.
            if (DeadBodiesText != null)
            {
                DeadBodiesText.Text = TranslationController.Instance.GetString(StringNames.NoDeadBodiesFound);
                DeadBodiesText.Transform.LocalPosition = Vector3.Zero;
                DeadBodiesText.GameObject.SetActive(true);
            }

            if (BloodSplat != null)
            {
                BloodSplat.Visible = false;
            }
        }

        if (DeadBodiesText != null)
        {
            DeadBodiesText.Properties.SetInt(PlayerVoteArea.StencilProperty, 0);
            DeadBodiesText.Properties.SetInt(PlayerVoteArea.StencilCompProperty, 3);
        }
    }

    /// <summary>
    /// Runs about 3.95 seconds in all when every parent is set: 0.2 slam, 3 hold, 0.75 slide. The
    /// object is activated first and deactivated last, so the panel shows only for the length of
    /// the run.
    /// </summary>
    public IEnumerator CoRun()
    {
        GameObject.SetActive(true);
        foreach (var card in DeadCards)
        {
            card.StartCoroutine(card.CoAnimateOverlay());
        }

        if (DeadParent != null)
        {
            var dead = DeadParent.Transform;
            // The group jumps from its parking place to the centre, then shrinks from 8 times its
            // size to normal, which reads as a slam. Z scale stays 1 so that depths inside the
            // group don't stretch.
            dead.LocalPosition = Vector3.Zero;
            yield return Effects.Lerp(SlamTime, t =>
            {
                var s = float.Lerp(SlamFrom, 1f, MeetingCurves.SlamCurve.Evaluate(t));
                dead.LocalScale = new Vector3(s, s, 1f);
            });
        }

        // Played after the slam has landed, and only if there are body cards; the "no bodies"
        // panel stays silent.
        if (DeadCards.Count > 0)
        {
            PlayedDeadSound = true;
            SoundManager.Instance.PlaySound(PlayerDeadSound);
        }

        yield return Effects.Wait(DeadHold);
        // Collected in a list so that a missing parent drops its slide while the other still
        // plays; Effects.All then runs them together.
        var slides = new List<IEnumerator>();
        if (VoteButtonParent != null)
        {
            slides.Add(Effects.Slide2D(VoteButtonParent.Transform, new Vector2(OffScreenX, 0f), new Vector2(VoteButtonParentPos.X, VoteButtonParentPos.Y), SlideTime));
        }

        if (OverlayParent != null)
        {
            slides.Add(Effects.Slide2D(OverlayParent.Transform, Vector2.Zero, new Vector2(-OffScreenX, 0f), SlideTime));
        }

        yield return Effects.All([.. slides]);
        // The dead cards have no slide of their own; they vanish here with the panel they hang
        // under. The vote cards stay because the template parents them outside it.
        GameObject.SetActive(false);
    }

    private static void SetName(PlayerVoteArea card, GameData.PlayerInfo record)
    {
        if (card.NameText != null)
        {
            // Names come from other players: the card never reads them as markup.
            card.NameText.RichText = false;
            card.NameText.Text = record.PlayerName ?? "";
        }
    }
}
