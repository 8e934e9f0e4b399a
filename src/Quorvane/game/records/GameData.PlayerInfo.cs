using Engine.Core;
using Quorvane.Game.Players;

namespace Quorvane.Game.Records;

public sealed partial class GameData
{
    /// <summary>
    /// One player's record. The flags and the task list feed the task counts, so they are properties that tell
    /// their record set when they change; a task list is replaced whole rather than edited in place.
    /// </summary>
    public sealed class PlayerInfo
    {
        private PlayerControl? _object;
        private bool _disconnected;
        private bool _isImpostor;
        private bool _isDead;
        private List<TaskInfo>? _tasks;
        private GameData? _records;

        public PlayerInfo(byte playerId)
        {
            PlayerId = playerId;
        }

        public PlayerInfo(PlayerControl control)
            : this(control.PlayerId)
        {
            _object = control;
        }

        public byte PlayerId { get; }

        public string PlayerName { get; set; } = string.Empty;

        /// <summary>Set with the name; kept here only, never sent.</summary>
        public bool DontCensorName { get; set; }

        /// <summary>The colour index; -1 until set.</summary>
        public int ColorId { get; set; } = -1;

        /// <summary>Cosmetic ids; <see cref="uint.MaxValue"/> until set.</summary>
        public uint HatId { get; set; } = uint.MaxValue;

        public uint PetId { get; set; } = uint.MaxValue;

        public uint SkinId { get; set; } = uint.MaxValue;

        /// <summary>The player left during a match.</summary>
        public bool Disconnected
        {
            get => _disconnected;
            set => Change(ref _disconnected, value);
        }

        public bool IsImpostor
        {
            get => _isImpostor;
            set => Change(ref _isImpostor, value);
        }

        public bool IsDead
        {
            get => _isDead;
            set => Change(ref _isDead, value);
        }

        /// <summary>The dealt tasks; null until the first task list arrives.</summary>
        public List<TaskInfo>? Tasks
        {
            get => _tasks;
            set
            {
                _tasks = value;
                AdoptTasks();
                _records?.MarkTaskCountsStale();
            }
        }

        /// <summary>The record still lacks a name, a colour or a cosmetic.</summary>
        public bool IsIncomplete =>
            string.IsNullOrEmpty(PlayerName) || ColorId == -1 || HatId == uint.MaxValue || PetId == uint.MaxValue || SkinId == uint.MaxValue;

        /// <summary>The player's live object: the cached one while it exists, else the first player with this id.</summary>
        public PlayerControl? Object
        {
            get
            {
                if (EngineObject.Exists(_object))
                {
                    return _object;
                }

                _object = null;
                foreach (var player in PlayerControl.AllPlayerControls)
                {
                    if (EngineObject.Exists(player) && player.PlayerId == PlayerId)
                    {
                        _object = player;
                        break;
                    }
                }

                return _object;
            }
        }

        internal GameData? Records
        {
            get => _records;
            set
            {
                _records = value;
                AdoptTasks();
            }
        }

        public TaskInfo? FindTaskById(uint taskId)
        {
            if (_tasks == null)
            {
                return null;
            }

            foreach (var task in _tasks)
            {
                if (task.Id == taskId)
                {
                    return task;
                }
            }

            return null;
        }

        public override string ToString() => $"{PlayerId}: {PlayerName}";

        private void Change(ref bool field, bool value)
        {
            if (field == value)
            {
                return;
            }

            field = value;
            _records?.MarkTaskCountsStale();
        }

        private void AdoptTasks()
        {
            if (_tasks == null)
            {
                return;
            }

            foreach (var task in _tasks)
            {
                task.Records = _records;
            }
        }
    }
}
