/*
 * Decides which consoles accept a task right now by comparing their id, room or step set with the
 * step counter, StartAt and Data. PlayerTask runs the check over the ship's consoles, so the map
 * positions and the default arrow target follow its answer. The cases that read Data rely on
 * InitializeData having filled it.
 */
using Quorvane.Core.Vocabulary;

using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Tasks;

public partial class NormalPlayerTask
{
    /// <summary>Whether <paramref name="console"/> serves the task at its current step.</summary>
    public override bool ValidConsole(TaskConsole console)
    {
        switch (TaskType)
        {
            case TaskTypes.FuelEngines:
                // The step comes from Data[1] here, not from the step counter.
                return Data.Length > 1 && console.HasStepSet(TaskType, Data[1]);
            case TaskTypes.EmptyGarbage:
                // The first step is tied to the StartAt room; the second accepts a console in any
                // room.
                return _taskStep switch
                {
                    0 => console.HasStepSet(TaskType, 0) && console.Room == StartAt,
                    1 => console.HasStepSet(TaskType, 1),
                    _ => false,
                };
            case TaskTypes.AlignEngineOutput:
                return console.Serves(TaskType) && console.ConsoleId == _taskStep;
            case TaskTypes.FixWiring:
            case TaskTypes.VentCleaning:
                return console.Serves(TaskType) && _taskStep < Data.Length && console.ConsoleId == Data[_taskStep];
            case TaskTypes.RecordTemperature:
                return console.Room == StartAt && console.Serves(TaskType);
            case TaskTypes.ResetBreakers:
                // An id missing from Data gives -1 and is refused. With Data starting 3, 0, 5 at
                // step 1, console 3 sits at place 0 and is refused, while 0 and 5 pass.
                return console.Serves(TaskType) && Array.IndexOf(Data, (byte)console.ConsoleId) >= _taskStep;
            case TaskTypes.SortRecords:
                return console.Serves(TaskType) && console.ConsoleId == RecordsConsole();
            case TaskTypes.CleanToilet:
                return console.Serves(TaskType) && Data.Length > 0 && console.ConsoleId == Data[0];
            default:
                return console.Serves(TaskType) || console.HasStepSet(TaskType, _taskStep);
        }
    }

    // A folder taken but not filed names the console it goes to; with none in hand the folders wait at console 0.
    private int RecordsConsole()
    {
        foreach (var folder in Data)
        {
            if (folder is not 0 and not 255)
            {
                return folder;
            }
        }

        return 0;
    }
}
