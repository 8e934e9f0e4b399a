using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Color = Engine.Drawing.Color;

namespace Quorvane.Checks.Figures;

/// <summary>
/// A check scene of the drawn player: eighteen figures in colour ids 0 to 17, three rows of six, with names and a
/// mix of hats, skins and pets, the last one a ghost. Built from the real player template, outside any game.
/// </summary>
public static class FiguresScene
{
    public const string SceneName = "Figures";
    public const float CameraSize = 3f;
    public const int Count = 18;
    public const int Columns = 6;
    public const float Scale = 0.6f;
    public const int GhostIndex = 17;

    public static readonly Color Background = Color.FromBytes(0x1B, 0x22, 0x36);

    private static readonly Template Figure = new("Figure", () =>
    {
        var root = PlayerTemplate.Build(0);
        root.GetComponent<PlayerControl>()!.NotRealPlayer = true;
        return root;
    });

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    /// <summary>Where figure <paramref name="index"/> stands (its root), in world units.</summary>
    public static Vector2 PositionOf(int index) =>
        new(-4f + (1.6f * (index % Columns)), 1.6f - (2f * (index / Columns)));

    /// <summary>The hat figure <paramref name="index"/> wears: the bare head on every third one.</summary>
    public static uint HatOf(int index) => index % 3 == 0 ? 0u : (uint)(1 + (index % 5));

    public static uint SkinOf(int index) => (uint)(index % 4);

    public static uint PetOf(int index) => (uint)(index % 4);

    /// <summary>A world point of figure <paramref name="index"/> given in the figure art's local units.</summary>
    public static Vector2 WorldPoint(int index, Vector2 local) => PositionOf(index) + (local * Scale);

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Background;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        for (var i = 0; i < Count; i++)
        {
            AddFigure(i);
        }
    }

    private static void AddFigure(int index)
    {
        var position = PositionOf(index);
        var player = World.Current.Templates.Instantiate(Figure).GetComponent<PlayerControl>()!;
        player.Transform.Position = new Vector3(position, position.Y / 1000f);
        player.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        player.SetName(Palette.ColorNames[index].ToString()[5..], false);
        player.SetPet(PetOf(index));
        player.SetColor(index);
        player.SetHat(HatOf(index), index);
        player.SetSkin(SkinOf(index));

        // Pets stand beside their owners here, so that each figure shows whole.
        var pet = player.CurrentPet!;
        pet.Source = null;
        pet.Transform.Position = new Vector3(position.X + 0.55f, position.Y - 0.3f, 0f);

        if (index == GhostIndex)
        {
            player.MyAnim!.Play(FigureClips.Instance.GhostIdle);
            player.Skin!.SetGhost();
            player.HatRenderer!.GameObject.SetActive(false);
        }
    }
}
