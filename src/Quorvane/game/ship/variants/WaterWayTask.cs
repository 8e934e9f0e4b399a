using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Variants;

/// <summary>Three waterway wheels, consoles 0 to 2; a wheel turned to the end reads 255 and is not offered again.</summary>
public sealed class WaterWayTask : NormalPlayerTask
{
    public const byte Done = 255;

    public override void Initialize()
    {
        base.Initialize();
        Data = new byte[3];
    }

    public override bool ValidConsole(TaskConsole console) =>
        console.Serves(TaskType) && (uint)console.ConsoleId < (uint)Data.Length && Data[console.ConsoleId] != Done;
}
