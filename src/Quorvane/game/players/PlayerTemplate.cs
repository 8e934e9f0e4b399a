using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Pellux;
using Quorvane.Game.Players.Movement;
using Quorvane.Core.Platform;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Players;

/// <summary>
/// Builds the player in code: the networked player on the root, the body sprite with its animator, the skin over
/// it, the hat's two layers on the body's hat node, and the name label. The app and the test hosts build players
/// only through this.
/// </summary>
public static class PlayerTemplate
{
    public const string Name = "PlayerControl";

    public static readonly Vector2 ColliderOffset = PlayerControl.DefaultColliderOffset;

    public const float ColliderRadius = 0.2234f;

    public const float NameFontSize = 0.3f;

    // Depth steps between the layers of one figure: far smaller than the gap between two players a step apart.
    private const float LayerStep = 0.00001f;

    /// <summary>Builds one player in the current world; <paramref name="spawnId"/> is the id it is spawned under.</summary>
    public static GameObject Build(uint spawnId)
    {
        var root = new GameObject(Name) { Layer = Layers.Players };
        var player = root.AddComponent<PlayerControl>();
        player.SpawnId = spawnId;
        root.AddComponent<DummyBehaviour>().Enabled = false;
        root.AddComponent<KillAnimation>();
        root.AddComponent<Rigidbody2D>().BodyType = PhysicsBodyType.Dynamic;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = ColliderRadius;
        collider.Offset = ColliderOffset;

        // The networked parts in their spawn order: player, movement, position sync.
        root.AddComponent<PlayerPhysics>();
        var sync = root.AddComponent<CustomNetworkTransform>();

        // Positions stream unreliably: a lost update is overtaken by the next one a tenth of a second later.
        sync.SendMode = SendOption.None;

        var body = Child(root.Transform, "Sprite", Vector3.Zero);
        player.MyRend = body.AddComponent<SpriteRenderer>();
        player.MyAnim = body.AddComponent<SpriteAnimationPlayer>();
        body.AddComponent<PlayerSpriteBaker>().Renderer = player.MyRend;
        PlayerControl.SetPlayerMaterialColors(0, player.MyRend);
        player.MyAnim.DefaultClip = FigureClips.Instance.Idle;
        FigureAnimation.Play(player.MyAnim, player.MyRend, FigureClips.Instance.Idle);

        var skinObject = Child(body.Transform, "Skin", new Vector3(0f, 0f, -LayerStep));
        var skin = skinObject.AddComponent<SkinLayer>();
        skin.Layer = skinObject.AddComponent<SpriteRenderer>();
        skin.Animator = skinObject.AddComponent<SpriteAnimationPlayer>();
        skinObject.AddComponent<PlayerSpriteBaker>().Renderer = skin.Layer;
        player.Skin = skin;

        var hatObject = Child(body.Transform, "Hat", new Vector3(FigureArt.HeadTop, 0f));
        var hat = hatObject.AddComponent<HatParent>();
        hat.Parent = player.MyRend;
        hat.BackLayer = Child(hatObject.Transform, "BackLayer", new Vector3(0f, 0f, LayerStep)).AddComponent<SpriteRenderer>();
        hat.FrontLayer = Child(hatObject.Transform, "FrontLayer", new Vector3(0f, 0f, -2f * LayerStep)).AddComponent<SpriteRenderer>();
        var follower = hatObject.AddComponent<AnimationNodeFollower>();
        follower.Body = player.MyRend;
        hat.NodeFollower = follower;
        player.HatRenderer = hat;

        var label = Child(root.Transform, "NameText", PlayerControl.NamePositionWithoutHat);
        player.NameText = label.AddComponent<TextRenderer>();
        player.NameText.FontSize = NameFontSize;
        player.NameText.Alignment = TextAlignment.Center;
        player.NameText.RichText = false;
        var icon = Child(label.Transform, "PlatformIcon", new Vector3(0f, -NameFontSize / 2f, 0f));
        icon.AddComponent<SpriteRenderer>();
        player.PlatformIcon = icon.AddComponent<PlatformIdentifierIcon>();
        return root;
    }

    private static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
