/*
 * Builds the kill cut-ins and the overlay that shows them entirely from code. BuildOverlay makes
 * the KillOverlay and fills it with Defaults, whose templates call Build when a cut-in is needed.
 * Build creates a killer and a victim under an OverlayKillAnimation, then gives figures and props
 * their motion through Move and Prop, with keys made by Key. The motions share one timeline:
 * BlowTime is when the hit lands and ClipLength is where each clip ends, so a change to either
 * shifts the whole choreography.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Ui.Art;

namespace Quorvane.Ui.Cutins;

/// <summary>
/// The kill cut-ins drawn in code: one template per blow (a knife, a tongue, a pistol and a neck snap) with the
/// killer on the left and the victim on the right, the overlay's red backdrop and its flame burst. Each prop moves
/// by a transform clip as long as the skins' kill clips, so a cut-in lasts as long as its blow.
/// </summary>
public static class KillArt
{
    /// <summary>
    /// These names are also the keys of SkinKillAnims, matched by exact case against the names in a
    /// skin's kill list. After a rename here, a skin still listing the old name would lose that
    /// cut-in, and one with no other match would fall back to the default set.
    /// </summary>
    public const string StabName = "KillStab";
    public const string TongueName = "KillTongue";
    public const string ShootName = "KillShoot";
    public const string NeckName = "KillNeck";

    public static readonly Color Backdrop = Color.FromBytes(0xC8, 0x10, 0x10);
    public static readonly Color FlameOuter = Color.FromBytes(0xE8, 0x30, 0x18);
    public static readonly Color FlameInner = Color.FromBytes(0xFF, 0xB0, 0x20);
    public static readonly Color Blade = Color.FromBytes(0xD8, 0xDE, 0xE6);
    public static readonly Color Tongue = Color.FromBytes(0xE0, 0x5A, 0x78);
    public static readonly Color Gun = Color.FromBytes(0x30, 0x30, 0x36);
    public static readonly Color Muzzle = Color.FromBytes(0xFF, 0xE0, 0x60);

    /// <summary>Seconds of every prop clip: the length of the skins' kill clips.</summary>
    public static float ClipLength => CosmeticArt.KillClipFrames / CosmeticArt.KillClipRate;

    /// <summary>The moment the blow lands.</summary>
    public static float BlowTime => CosmeticArt.KillBlowFrame / CosmeticArt.KillClipRate;

    /// <summary>The default set, one per blow.</summary>
    public static IReadOnlyList<Template> Defaults { get; } =
    [
        new Template(StabName, () => Build(StabName, KillAnimType.Stab)),
        new Template(TongueName, () => Build(TongueName, KillAnimType.Tongue)),
        new Template(ShootName, () => Build(ShootName, KillAnimType.Shoot)),
        new Template(NeckName, () => Build(NeckName, KillAnimType.Neck)),
    ];

    /// <summary>Builds the overlay under <paramref name="parent"/>: backdrop and flame hidden, the default set in place.</summary>
    public static KillOverlay BuildOverlay(GameObject parent, float z)
    {
        var root = new GameObject(parent.World, "KillOverlay");
        root.Transform.SetParent(parent.Transform, worldPositionStays: false);
        root.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var overlay = root.AddComponent<KillOverlay>();

        var backdrop = new GameObject(parent.World, "Background");
        backdrop.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The backdrop sits at depth 0.5 and the flame at 0.4, apart from each other and from the
        // cut-ins' figures, which move at depth 0.
        backdrop.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        overlay.Background = backdrop.AddComponent<SpriteRenderer>();
        overlay.Background.Sprite = CutinArt.Square("cutin backdrop", Backdrop);
        overlay.Background.DrawSize = new Vector2(40f, 40f);
        // Hidden through the renderer, because OverlayKillAnimation.CoShow toggles Visible on the
        // backdrop; the flame below is switched by SetActive instead. Each must start hidden by
        // the same switch that later shows it.
        overlay.Background.Visible = false;

        var flame = new GameObject(parent.World, "FlameParent");
        flame.Transform.SetParent(root.Transform, worldPositionStays: false);
        flame.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
        flame.AddComponent<SpriteRenderer>().Sprite = FlameSprite();
        flame.SetActive(false);
        overlay.FlameParent = flame;

        foreach (var template in Defaults)
        {
            // The same template goes into both collections: the list is the pool for killers whose
            // skin names no usable cut-in, the dictionary resolves names from a skin.
            overlay.KillAnims.Add(template);
            overlay.SkinKillAnims[template.Name] = template;
        }

        return overlay;
    }

    /// <summary>A wide jagged burst: a band of flame across the screen, thicker at the centre.</summary>
    public static ProceduralSprite FlameSprite()
    {
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        const int Spikes = 28;
        for (var i = 0; i <= Spikes; i++)
        {
            // The 29 points run from x = -7 to 7 in steps of 0.5. Dividing by 9 rather than 7
            // keeps some height at the edges: about 0.42 at x = -7, against 1.9 at the centre.
            var x = -7f + (14f * i / Spikes);
            // Even points are peaks and odd ones notches, which makes the jagged edge; the point
            // beside the centre, at x = -0.5, is only about 1.23 high.
            var h = (i % 2 == 0 ? 1.9f : 1.3f) * (1f - (MathF.Abs(x) / 9f));
            outer.Add(new Vector2(x, h));
            inner.Add(new Vector2(x, h * 0.6f));
        }

        // The lower edge is the upper one mirrored and walked from right to left, so the outline
        // closes without crossing itself. Appending while reading is fine because i stays within
        // the first 29 entries.
        for (var i = Spikes; i >= 0; i--)
        {
            outer.Add(new Vector2(outer[i].X, -outer[i].Y));
            inner.Add(new Vector2(inner[i].X, -inner[i].Y));
        }

        return CutinArt.Centred("cutin flame", new Vector2(14f, 4f), Shape.Polygon(outer, FlameOuter), Shape.Polygon(inner, FlameInner));
    }

    /// <summary>One kill cut-in of the given blow, named <paramref name="name"/>.</summary>
    public static GameObject Build(string name, KillAnimType type)
    {
        var root = new GameObject(name);
        var animation = root.AddComponent<OverlayKillAnimation>();
        // The type chooses the props and motions below and, later, which clips
        // OverlayKillAnimation takes from the two skins.
        animation.KillType = type;
        animation.Stinger = CutinSounds.KillStinger;
        animation.Sfx = CutinSounds.KillBlow;

        var killer = PoolablePlayer.Create(root.World, root.Transform);
        // Named before Move runs, since Move builds the clip's name from it.
        killer.GameObject.Name = "Killer";
        // Relies on PoolablePlayer.Create supplying a name text; a null one would throw here.
        killer.NameText!.GameObject.SetActive(false);
        var victim = PoolablePlayer.Create(root.World, root.Transform);
        victim.GameObject.Name = "Victim";
        victim.NameText!.GameObject.SetActive(false);
        victim.SetFlipX(true);
        animation.KillerParts = killer;
        animation.VictimParts = victim;

        var b = BlowTime;
        var end = ClipLength;
        switch (type)
        {
            case KillAnimType.Stab:
                // The killer draws back to -1.9 until 0.1 seconds before the blow, then lunges a
                // full unit to -0.9 exactly at it. Keys are listed in time order, which needs
                // BlowTime to be above 0.1.
                Move(killer.GameObject, [Key(0f, -1.6f, 0f, 0f), Key(b - 0.1f, -1.9f, 0f, 5f), Key(b, -0.9f, 0f, -8f), Key(end, -1f, 0f, 0f)]);
                // Repeating the first pose at the blow holds the victim still until then; without
                // that key it would start to drift and tip from time zero. The other blows use the
                // same hold.
                Move(victim.GameObject, [Key(0f, 0.6f, 0f, 0f), Key(b, 0.6f, 0f, 0f), Key(b + 0.2f, 0.9f, -0.3f, -70f), Key(end, 1f, -0.45f, -90f)]);
                // Prop keys are relative to the killer, so the knife travels with the lunge and
                // its own keys add only the extra thrust, from 0.55 to 0.75.
                Prop(killer.GameObject, "Knife", [Shape.Rectangle(new Vector2(0.3f, 0f), new Vector2(0.6f, 0.12f), Blade), Shape.Rectangle(new Vector2(-0.1f, 0f), new Vector2(0.2f, 0.16f), Gun)],
                    [Key(0f, 0.55f, -0.05f, 0f), Key(b, 0.75f, 0.05f, 10f), Key(end, 0.6f, 0f, 0f)]);
                break;
            case KillAnimType.Tongue:
                // Two equal keys keep the killer in place for the whole clip.
                Move(killer.GameObject, [Key(0f, -1.8f, 0f, 0f), Key(end, -1.8f, 0f, 0f)]);
                Move(victim.GameObject, [Key(0f, 1.2f, 0f, 0f), Key(b, 1.2f, 0f, 0f), Key(b + 0.15f, 1f, 0.2f, 20f), Key(end, 1.1f, -0.45f, -90f)]);
                // The strip starts at the prop's origin and runs to x = 1, so stretching X
                // lengthens it from the mouth outwards. At the blow it reaches 0.3 + 2.8 = 3.1
                // from the killer at -1.8, which is 1.3 and just meets the victim at 1.2.
                Prop(killer.GameObject, "Tongue", [Shape.Rectangle(new Vector2(0.5f, 0f), new Vector2(1f, 0.14f), Tongue), Shape.Circle(new Vector2(1f, 0f), 0.12f, Tongue)],
                    [Key(0f, 0.3f, 0.2f, 0f, 0.05f), Key(b, 0.3f, 0.2f, 0f, 2.8f), Key(b + 0.3f, 0.3f, 0.2f, 0f, 0.05f), Key(end, 0.3f, 0.2f, 0f, 0.05f)]);
                break;
            case KillAnimType.Shoot:
                // The recoil starts at the blow: 0.15 back within 0.08 seconds, then a slow
                // return.
                Move(killer.GameObject, [Key(0f, -1.9f, 0f, 0f), Key(b, -1.9f, 0f, 0f), Key(b + 0.08f, -2.05f, 0f, 4f), Key(end, -1.9f, 0f, 0f)]);
                Move(victim.GameObject, [Key(0f, 1.3f, 0f, 0f), Key(b, 1.3f, 0f, 0f), Key(b + 0.25f, 1.6f, -0.2f, -60f), Key(end, 1.7f, -0.45f, -90f)]);
                Prop(killer.GameObject, "Pistol", [Shape.Rectangle(new Vector2(0.25f, 0.05f), new Vector2(0.5f, 0.14f), Gun), Shape.Rectangle(new Vector2(0.05f, -0.1f), new Vector2(0.12f, 0.22f), Gun)],
                    [Key(0f, 0.5f, 0f, 0f), Key(b, 0.5f, 0f, 0f), Key(b + 0.08f, 0.45f, 0.05f, 15f), Key(end, 0.5f, 0f, 0f)]);
                // The flash is hidden by an X scale of 0. The key 0.01 seconds before the blow
                // holds it at 0 so that it appears suddenly at 1.4 instead of growing from the
                // start, and it is gone 0.12 seconds later.
                Prop(killer.GameObject, "Flash", [Shape.Circle(Vector2.Zero, 0.18f, Muzzle)],
                    [Key(0f, 1.05f, 0.05f, 0f, 0f), Key(b - 0.01f, 1.05f, 0.05f, 0f, 0f), Key(b, 1.05f, 0.05f, 0f, 1.4f), Key(b + 0.12f, 1.05f, 0.05f, 0f, 0f), Key(end, 1.05f, 0.05f, 0f, 0f)]);
                break;
            // Neck lands here, as would RHM or None, which have no case of their own. There is no
            // prop: the killer steps in and the victim's tilt to 35 degrees at the blow carries
            // the hit.
            default:
                Move(killer.GameObject, [Key(0f, -0.9f, 0.1f, 0f), Key(b, -0.5f, 0.1f, 0f), Key(end, -0.5f, 0.1f, 0f)]);
                Move(victim.GameObject, [Key(0f, 0.3f, 0f, 0f), Key(b, 0.3f, 0f, 0f), Key(b + 0.1f, 0.3f, 0f, 35f), Key(end, 0.6f, -0.45f, -90f)]);
                break;
        }

        return root;
    }

    /// <summary>
    /// Only X can be scaled, which is enough for the tongue and the flash; depth is fixed at 0.
    /// </summary>
    private static TransformKey Key(float time, float x, float y, float degrees, float scaleX = 1f) =>
        new(time, new Vector3(x, y, 0f), degrees, new Vector3(scaleX, 1f, 1f));

    private static void Move(GameObject figure, TransformKey[] keys)
    {
        var player = figure.AddComponent<SpriteAnimationPlayer>();
        // The length is given explicitly so that figures and props end together;
        // OverlayKillAnimation.WaitForFinish watches these players to decide when the cut-in is
        // over.
        player.Play(new SpriteAnimationClip(figure.Name + " Motion", keys: keys, length: ClipLength));
    }

    private static void Prop(GameObject figure, string name, Shape[] shapes, TransformKey[] keys)
    {
        var prop = new GameObject(figure.World, name);
        // Parenting to the figure makes the prop inherit its movement, tilt and scale on top of
        // the prop's own keys.
        prop.Transform.SetParent(figure.Transform, worldPositionStays: false);
        prop.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        // The picture is 2.4 by 1 around the origin, so shapes should stay within 1.2 sideways and
        // 0.5 up or down; the tongue's tip, ending at 1.12, comes closest.
        prop.AddComponent<SpriteRenderer>().Sprite = CutinArt.Centred("cutin " + name, new Vector2(2.4f, 1f), shapes);
        var player = prop.AddComponent<SpriteAnimationPlayer>();
        player.Play(new SpriteAnimationClip(name + " Motion", keys: keys, length: ClipLength));
    }
}
