/*
 * Finds the room whose area overlaps the local player and animates a label with its name. Each
 * fixed step tests the rooms through Holds, which fills the shared hit buffer that
 * CheckHitsForPlayer then reads. When the result differs from LastRoom, the running slide is
 * stopped and a new one started: CoSlideIn for a named room, SlideOut for a hallway or no room.
 * Only one coroutine at a time may move the label, and SlideInRoutine is the handle to it.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Game.Lobby;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;

namespace Quorvane.Ui.Hud;

/// <summary>The name of the room the local player stands in, sliding in on entering a room and out in a hallway.</summary>
public sealed class RoomTracker : Behaviour, IRoomTracker
{
    public const float SlideOutTime = 0.1f;
    public const float SlideInTime = 0.25f;

    /// <summary>
    /// Reused by each overlap query, so its contents are valid only until the next one; at most ten
    /// hits are seen per room.
    /// </summary>
    private readonly Collider2D[] _buffer = new Collider2D[10];
    private readonly QueryFilter _filter = new(Constants.PlayersOnlyMask, IncludeTriggers: false);

    public TextRenderer? Text { get; set; }

    /// <summary>Local y of the shown label.</summary>
    public float SourceY { get; set; } = -2.5f;

    /// <summary>Local y of the hidden label.</summary>
    public float TargetY { get; set; } = -3.25f;

    public PlainShipRoom? LastRoom { get; private set; }

    /// <summary>
    /// Hands out the room's id, or null once the room object no longer exists.
    /// </summary>
    SystemTypes? IRoomTracker.LastRoom => Exists(LastRoom) ? LastRoom!.RoomId : null;

    public Coroutine? SlideInRoutine { get; private set; }

    /// <summary>The rooms searched; when unset the ship's, or the lobby's while no ship exists.</summary>
    public Func<IReadOnlyList<PlainShipRoom>?>? RoomSource { get; set; }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var rooms = RoomSource != null ? RoomSource() : (IReadOnlyList<PlainShipRoom>?)ShipStatus.Instance?.AllRooms ?? LobbyBehaviour.Instance?.AllRooms;
        if (rooms == null)
        {
            return;
        }

        PlainShipRoom? found = null;
        // The last room is tried first: where two areas overlap the label does not flip between
        // them, and a player who stays put costs a single query.
        if (Exists(LastRoom) && LastRoom!.RoomArea is { } lastArea && Holds(lastArea))
        {
            found = LastRoom;
        }
        else
        {
            // There is no early exit, so the last matching room in the list wins.
            for (var i = 0; i < rooms.Count; i++)
            {
                var room = rooms[i];
                if (room.RoomArea is { } area && Holds(area))
                {
                    found = room;
                }
            }
        }

        if (found != null)
        {
            if (ReferenceEquals(found, LastRoom))
            {
                return;
            }

            LastRoom = found;
            // The old slide has to stop first, or two coroutines would set the label's position
            // and alpha in turn.
            StopCoroutine(SlideInRoutine);
            // A hallway is remembered as LastRoom like any other room, but its name is not shown.
            SlideInRoutine = found.RoomId != SystemTypes.Hallway ? StartCoroutine(CoSlideIn(found.RoomId)) : StartCoroutine(SlideOut());
        }
        else if (LastRoom != null)
        {
            LastRoom = null;
            StopCoroutine(SlideInRoutine);
            SlideInRoutine = StartCoroutine(SlideOut());
        }
    }

    protected override void OnDisable()
    {
        // Forgetting the room makes the next enabled step treat it as newly entered, so its name
        // slides in again.
        LastRoom = null;
        if (Text != null)
        {
            var p = Text.Transform.LocalPosition;
            Text.Transform.LocalPosition = new Vector3(p.X, TargetY, p.Z);
        }

        base.OnDisable();
    }

    /// <summary>True when one of the first <paramref name="hitCount"/> hits is the local player's.</summary>
    public bool CheckHitsForPlayer(int hitCount)
    {
        var local = PlayerControl.LocalPlayer;
        if (local == null)
        {
            return false;
        }

        for (var i = 0; i < hitCount; i++)
        {
            if (_buffer[i].Owner is Component owner && ReferenceEquals(owner.GameObject, local.GameObject))
            {
                return true;
            }
        }

        return false;
    }

    public IEnumerator SlideOut()
    {
        if (Text == null)
        {
            yield break;
        }

        var p = Text.Transform.LocalPosition;
        // Starts from where the label is now, so an interrupted slide goes on from there. At y
        // -2.875, halfway, t is 0.05 and half the time remains; at -3.25 the loop is skipped.
        var t = ReverseLerp(p.Y, SourceY, TargetY) * SlideOutTime;
        while (t < SlideOutTime)
        {
            // Capping t makes the last pass land exactly on u = 1, fully hidden.
            t = MathF.Min(SlideOutTime, t + Time.DeltaTime);
            var u = t / SlideOutTime;
            Apply(p, TaskPanelBehaviour.SmoothStep(SourceY, TargetY, u), 1f - u);
            yield return null;
        }
    }

    public IEnumerator CoSlideIn(SystemTypes newRoom)
    {
        // The old name leaves completely before the text changes below.
        yield return SlideOut();
        if (Text == null)
        {
            yield break;
        }

        var p = Text.Transform.LocalPosition;
        Text.Text = TranslationController.Instance.GetString(newRoom);
        var t = 0f;
        do
        {
            t = MathF.Min(SlideInTime, t + Time.DeltaTime);
            // 4 is 1 / SlideInTime, so u reaches 1 at 0.25 s; the two must change together.
            var u = t * 4f;
            Apply(p, TaskPanelBehaviour.SmoothStep(TargetY, SourceY, u), Math.Clamp(u, 0f, 1f));
            yield return null;
        }
        while (t < SlideInTime);
    }

    private bool Holds(ColliderComponent area)
    {
        if (area.Collider == null)
        {
            return false;
        }

        var hits = Physics2D.OverlapCollider(area.Collider, _buffer, _filter);
        return CheckHitsForPlayer(hits);
    }

    /// <summary>
    /// Callers must have checked Text for null. Only the height comes from the animation; x and z
    /// stay as they were in p.
    /// </summary>
    private void Apply(Vector3 p, float y, float alpha)
    {
        Text!.Transform.LocalPosition = new Vector3(p.X, y, p.Z);
        Text.Color = Color.White.WithAlpha(alpha);
    }

    /// <summary>
    /// Equal ends would divide by zero, so they count as the start.
    /// </summary>
    private static float ReverseLerp(float value, float a, float b) => a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);
}
