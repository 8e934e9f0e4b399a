namespace Quorvane.Game.Records;

public sealed partial class GameData
{
    /// <summary>One dealt task of a player: its id in the player's list, its kind and whether it is done.</summary>
    public sealed class TaskInfo
    {
        private bool _complete;

        public TaskInfo()
        {
        }

        public TaskInfo(byte typeId, uint id)
        {
            TypeId = typeId;
            Id = id;
        }

        public uint Id { get; set; }

        /// <summary>
        /// The task's kind, as the SetTasks call named it; a state carries no kinds, so one read from state keeps the
        /// kind of the same id the call gave, and is 0 where no call came.
        /// </summary>
        public byte TypeId { get; set; }

        public bool Complete
        {
            get => _complete;
            set
            {
                if (_complete == value)
                {
                    return;
                }

                _complete = value;
                Records?.MarkTaskCountsStale();
            }
        }

        /// <summary>The record set whose task counts include this task.</summary>
        internal GameData? Records { get; set; }
    }
}
