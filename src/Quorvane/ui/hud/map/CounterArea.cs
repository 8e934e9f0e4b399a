/*
 * Keeps as many icons under one room as UpdateCount was last given, taking them from the pool and
 * handing the newest back first. Pool must be set before the count first rises above zero.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Pooling;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Ui.Hud.Map;

/// <summary>The admin count of one room: one person icon each, in centred rows of five.</summary>
public sealed class CounterArea : Behaviour
{
    public const int RowLength = 5;

    private readonly List<PoolableBehavior> _myIcons = [];

    public SystemTypes RoomType { get; set; }

    public ObjectPoolBehavior? Pool { get; set; }

    public float XOffset { get; set; } = 0.3f;

    public float YOffset { get; set; } = 0.3f;

    public IReadOnlyList<PoolableBehavior> MyIcons => _myIcons;

    public void UpdateCount(int cnt)
    {
        var before = _myIcons.Count;
        while (_myIcons.Count < cnt)
        {
            var icon = Pool!.Get<PoolableBehavior>()!;
            icon.Transform.SetParent(Transform, worldPositionStays: false);
            _myIcons.Add(icon);
        }

        while (_myIcons.Count > cnt)
        {
            var last = _myIcons[^1];
            _myIcons.RemoveAt(_myIcons.Count - 1);
            Pool!.Reclaim(last);
        }

        // Positions depend only on the count and offsets, so an unchanged count needs no new
        // layout; a changed one can shift a whole row.
        if (cnt == before)
        {
            return;
        }

        for (var i = 0; i < _myIcons.Count; i++)
        {
            var row = i / RowLength;
            var column = i % RowLength;
            // For a count of 7, row 0 holds 5 icons from x -0.6 to 0.6, and row 1 holds 2 at -0.15
            // and 0.15, 0.3 higher.
            var inRow = Math.Min(cnt - (RowLength * row), RowLength);
            _myIcons[i].Transform.LocalPosition = new Vector3((XOffset * column) - (XOffset * (inRow - 1) * 0.5f), YOffset * row, -1f);
        }
    }
}
