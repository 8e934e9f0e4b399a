/*
 * Counts people by physics overlap: each tick asks which colliders lie in a room's area, drops
 * those that should not count and passes the number to that room's CounterArea. The rooms come
 * from CountAreas, which MapBehaviour fills when it builds the map. IsSab remembers the
 * communications state between ticks, so the tint and the text change only when that state does.
 */
using Engine.Core;
using Collider2D = Engine.Physics.Collider2D;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects.Animators;

namespace Quorvane.Ui.Hud.Map;

/// <summary>
/// The admin map: every tenth of a second, the people in each counted room (living connected players and bodies;
/// ghosts do not count), greyed out with all counts 0 while communications are sabotaged.
/// </summary>
public sealed class MapCountOverlay : Behaviour
{
    public const float CountInterval = 0.1f;

    /// <summary>
    /// Length of the one buffer reused for every room's overlap query.
    /// </summary>
    public const int BufferSize = 20;

    public static readonly Color CountGreen = new(0f, 1f, 0f, 1f);

    private readonly Collider2D[] _buffer = new Collider2D[BufferSize];
    private readonly QueryFilter _filter = new(Constants.PlayersOnlyMask, IncludeTriggers: true);
    private float _timer;

    public AlphaPulse? BackgroundColor { get; set; }

    public TextRenderer? SabotageText { get; set; }

    public List<CounterArea> CountAreas { get; } = [];

    public bool IsSab { get; private set; }

    private static bool CommsDown => PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer);

    protected override void OnEnable()
    {
        var down = CommsDown;
        BackgroundColor?.SetColor(down ? Palette.DisabledGrey : CountGreen);
        // Already past the interval, so the first Update after opening counts at once.
        _timer = 1f;
    }

    /// <summary>
    /// Clears the rooms on closing, so old numbers are not shown at the next opening.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var area in CountAreas)
        {
            area.UpdateCount(0);
        }
    }

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < CountInterval)
        {
            return;
        }

        _timer = 0f;
        var down = CommsDown;
        // The tick that finds the sabotage only changes the display; the counts go to 0 on the
        // next tick.
        if (!IsSab && down)
        {
            IsSab = true;
            BackgroundColor?.SetColor(Palette.DisabledGrey);
            SabotageText?.GameObject.SetActive(true);
            return;
        }

        // No return here: counting resumes in the same tick.
        if (IsSab && !down)
        {
            IsSab = false;
            BackgroundColor?.SetColor(CountGreen);
            SabotageText?.GameObject.SetActive(false);
        }

        var ship = ShipStatus.Instance;
        foreach (var area in CountAreas)
        {
            if (down)
            {
                area.UpdateCount(0);
            }
            else if (ship != null && ship.FastRooms.TryGetValue(area.RoomType, out var room) && room.RoomArea is { Collider: { } collider })
            {
                area.UpdateCount(Count(collider));
            }
            else
            {
                // A room the ship does not have, or one without a collider, keeps its last count.
                Log.Warning("Couldn't find counter for:" + area.RoomType);
            }
        }
    }

    /// <summary>
    /// Starts from all hits and subtracts those that do not count: three living players, a body and
    /// a ghost give 5 - 1 = 4.
    /// </summary>
    private int Count(Collider2D collider)
    {
        var hits = Physics2D.OverlapCollider(collider, _buffer, _filter);
        var count = hits;
        for (var i = 0; i < hits; i++)
        {
            if (_buffer[i].Owner is not Component owner)
            {
                count--;
                continue;
            }

            // A body counts as it is, before the player check that would reject it.
            if (owner.GameObject.Tag == DeadBody.BodyTag)
            {
                continue;
            }

            var player = owner.GetComponent<PlayerControl>();
            if (player == null || player.Data is not { Disconnected: false, IsDead: false })
            {
                count--;
            }
        }

        return count;
    }
}
