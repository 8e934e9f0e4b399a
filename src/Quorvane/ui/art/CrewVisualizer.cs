/*
 * Lays out a preview of a lobby's players and picks which of them to tint as impostors.
 * SetCrewSize takes the figures back into the pool, draws one per player, places them in two rows
 * and then marks random ones red. SetMap only swaps the background picture. Pool finds or makes
 * the pool on first use and gives it the template that BuildFigure fills.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Ui.Art;

/// <summary>
/// The small crew picture of the create-game panel: two rows of figures for the player count, impostors in red,
/// over the chosen map's background. Figures are reused from a pool rather than made on every change.
/// </summary>
public sealed class CrewVisualizer : Behaviour
{
    public static readonly Color ImpostorTint = new(1f, 0f, 0f);

    private static readonly Template Figure = new("CrewFigure", BuildFigure);

    private readonly List<SpriteRenderer> _shown = [];
    /// <summary>
    /// The figures not yet marked in the current redraw. Marking one removes it from here, so none
    /// is marked twice, while _shown keeps the full set.
    /// </summary>
    private readonly List<SpriteRenderer> _crew = [];

    /// <summary>The pool of small crew figures; made under the picture when none is given.</summary>
    public ObjectPoolBehavior? CrewPool { get; set; }

    public SpriteRenderer? Background { get; set; }

    public IReadOnlyList<ProceduralSprite> MapBackgrounds { get; set; } = [];

    public float YOffset { get; set; } = 0.4f;

    public FloatRange BgWidth { get; set; } = new(-1f, 1f);

    /// <summary>The figures shown now, front row first.</summary>
    public IReadOnlyList<SpriteRenderer> Shown => _shown;

    /// <summary>Redraws the picture for 4 to 15 players and 1 to 3 impostors.</summary>
    public void SetCrewSize(int numPlayers, int numImpostors)
    {
        var pool = Pool();
        pool.ReclaimAll();
        _shown.Clear();
        _crew.Clear();
        // The odd player goes to the back row: 5 players give 3 behind and 2 in front.
        var back = (int)MathF.Ceiling(numPlayers * 0.5f);
        var front = numPlayers / 2;
        for (var i = 0; i < numPlayers; i++)
        {
            var figure = pool.Get<PoolableBehavior>()!.GetComponent<SpriteRenderer>()!;
            // A reused figure may still carry the red of an earlier redraw.
            figure.Color = Color.White;
            _shown.Add(figure);
            _crew.Add(figure);
            var frontRow = i < front;
            var k = frontRow ? i : i - front;
            var count = frontRow ? front : back;
            // Fewer figures make a narrower row: 3 in the back give 3 / 5 * 1.3 = 0.78 of the
            // width, and from 4 on the clamp holds it at 1.
            var w = Math.Clamp(count / 5f * 1.3f, 0f, 1f) * (frontRow ? 0.85f : 1f);
            var x = w * BgWidth.Lerp(count > 1 ? k / (float)(count - 1) : 0f);
            figure.Transform.LocalPosition = new Vector3(x, frontRow ? -YOffset : YOffset, frontRow ? -1.5f : -1f);
        }

        var index = 0;
        var marked = 0;
        while (marked < numImpostors && _crew.Count > 0)
        {
            // The walk goes round the unmarked figures, with a chance of one over their number at
            // every stop, until enough are marked.
            if (BoolRange.Next(1f / _crew.Count))
            {
                _crew[index].Color = ImpostorTint;
                _crew.RemoveAt(index);
                marked++;
                // With no figure left the modulo below would divide by zero, as when more
                // impostors than players are asked for.
                if (_crew.Count == 0)
                {
                    break;
                }
            }

            index = (index + 1) % _crew.Count;
        }
    }

    public void SetMap(int mapId)
    {
        if (Background == null || MapBackgrounds.Count == 0)
        {
            return;
        }

        // C#'s % keeps the sign, so the count is added to wrap negative ids too: with 5
        // backgrounds, -1 becomes 4 and 6 becomes 1.
        Background.Sprite = MapBackgrounds[((mapId % MapBackgrounds.Count) + MapBackgrounds.Count) % MapBackgrounds.Count];
    }

    private static GameObject BuildFigure()
    {
        var root = new GameObject("CrewFigure");
        root.AddComponent<PoolableBehavior>();
        root.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        var figure = root.AddComponent<SpriteRenderer>();
        PlayerMaterial.SetColors(Palette.White, figure);
        PlayerSprites.Show(figure, FigureClips.Instance.Idle.Frames[0]);
        return root;
    }

    private ObjectPoolBehavior Pool()
    {
        if (CrewPool == null)
        {
            var holder = new GameObject(World, "CrewPool");
            holder.Transform.SetParent(Transform, worldPositionStays: false);
            CrewPool = holder.AddComponent<ObjectPoolBehavior>();
            CrewPool.PoolSize = 15;
            CrewPool.Blueprint = Figure;
        }

        return CrewPool;
    }
}
