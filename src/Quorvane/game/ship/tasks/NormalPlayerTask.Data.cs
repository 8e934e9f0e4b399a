/*
 * Gives each kind of crew task its starting Data: blank progress bytes, random puzzle values or
 * the ids of the consoles to visit. Initialize runs after the owner is set and hands over to
 * InitializeData, which picks the layout by TaskType. ValidConsole and UpdateArrow later read the
 * same bytes by position, so a change of layout here must be matched there. For wiring and vents
 * the first id drawn also sets StartAt, the room shown in the task list.
 */
using System.Buffers.Binary;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;


namespace Quorvane.Game.Ship.Tasks;

public partial class NormalPlayerTask
{
    /// <summary>Sets the task up once its copy has its id and owner: hides a stranger's arrow and fills <see cref="Data"/> by kind.</summary>
    public override void Initialize()
    {
        // Owner must be set before this runs: IsOwnedLocally is false for a null owner, which
        // would hide the arrow on the owning client too.
        if (Arrow != null && !IsOwnedLocally())
        {
            Arrow.SetActive(false);
        }

        HasLocation = true;
        LocationDirty = true;
        InitializeData();
    }

    // Random ranges here include both ends; UniformRandom's integer range excludes its upper bound.
    private static int Between(int low, int high) => UniformRandom.Range(low, high + 1);

    private static int Sign() => UniformRandom.Range(0, 2) == 0 ? -1 : 1;

    private void InitializeData()
    {
        // A kind with no case keeps the Data it already has, which is empty by default.
        switch (TaskType)
        {
            case TaskTypes.PrimeShields:
                var mask = 0;
                for (var bit = 0; bit < 7; bit++)
                {
                    if (UniformRandom.Value <= 0.7f)
                    {
                        mask |= 1 << bit;
                    }
                }

                // The mask 0x76 keeps bits 1, 2, 4, 5 and 6, so bits 0 and 3 end up clear whatever
                // was drawn: 0x7F becomes 0x76.
                Data = [(byte)(mask & 0x76)];
                break;
            case TaskTypes.FuelEngines:
            case TaskTypes.InspectSample:
                // For FuelEngines, Data[1] starts at 0, so ValidConsole asks for step 0 and the
                // list does not yet show the task as started.
                Data = new byte[2];
                break;
            case TaskTypes.ChartCourse:
            case TaskTypes.WaterPlants:
            case TaskTypes.SortRecords:
                Data = new byte[4];
                break;
            case TaskTypes.StartReactor:
                Data = new byte[6];
                break;
            case TaskTypes.AlignEngineOutput:
                Data = new byte[4];
                // Each value lands in 1 to 102 or 152 to 253: it fits a byte and starts at least
                // 25 away from the middle, 127.
                Data[0] = (byte)(127 + (Sign() * Between(25, 126)));
                Data[1] = (byte)(127 + (Sign() * Between(25, 126)));
                break;
            case TaskTypes.FixWiring:
                Data = new byte[MaxStep];
                // Data itself is passed because PickRandomConsoles sorts Data, not its argument.
                // Ids drawn as 4, 0, 2 become 0, 2, 4, and StartAtFirstConsole must follow so that
                // it reads the sorted first id.
                PickRandomConsoles(TaskTypes.FixWiring, Data);
                StartAtFirstConsole(TaskTypes.FixWiring);
                break;
            case TaskTypes.EnterIdCode:
                Data = new byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(Data, Between(1, 99998));
                break;
            case TaskTypes.OpenWaterways:
                Data = new byte[3];
                break;
            case TaskTypes.ReplaceWaterJug:
                Data = new byte[1];
                break;
            case TaskTypes.ResetBreakers:
                Data = Shuffled(7, 7);
                break;
            case TaskTypes.Decontaminate:
                Data = [(byte)Between(10, 29)];
                break;
            case TaskTypes.FixShower:
                var offset = UniformRandom.Range(0f, 0.1f);
                Data = new byte[4];
                // Starts near one end of the 0 to 1 range, with even odds: an offset of 0.04 gives
                // 0.04 or 0.96.
                BinaryPrimitives.WriteSingleLittleEndian(Data, UniformRandom.Value < 0.5f ? offset : 1f - offset);
                break;
            case TaskTypes.CleanToilet:
                Data = [(byte)Between(0, 3)];
                break;
            case TaskTypes.PickUpTowels:
                Data = Shuffled(14, 8);
                break;
            case TaskTypes.RewindTapes:
                InitializeTapes();
                break;
            case TaskTypes.StartFans:
                Data = new byte[4];
                for (var i = 0; i < 4; i++)
                {
                    Data[i] = (byte)Between(0, 3);
                }

                // Overwrites one random slot with 1 to 3, so the four values cannot all be 0.
                Data[Between(0, 3)] = (byte)Between(1, 3);
                break;
            case TaskTypes.VentCleaning:
                InitializeVentCleaning();
                break;
        }
    }

    // The first `count` values of a random order of 0..n-1.
    private static byte[] Shuffled(int n, int count)
    {
        var pool = new List<byte>(n);
        for (var i = 0; i < n; i++)
        {
            pool.Add((byte)i);
        }

        var result = new byte[count];
        for (var i = 0; i < count; i++)
        {
            // Removing each pick keeps the values distinct; count must not exceed n, or the pool
            // runs empty and the index throws.
            var pick = UniformRandom.Range(0, pool.Count);
            result[i] = pool[pick];
            pool.RemoveAt(pick);
        }

        return result;
    }

    private void InitializeTapes()
    {
        // A time of day in seconds, from 6:00:00 (21600) to 17:59:59 (64799).
        var target = (Between(6, 17) * 3600f) + (Between(0, 59) * 60f) + Between(0, 59);
        // The second time differs from the target by 300 to 419 seconds, earlier or later, so the
        // two never start equal.
        var shift = (Between(5, 6) * 60f) + Between(0, 59);
        Data = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(Data, target);
        BinaryPrimitives.WriteSingleLittleEndian(Data.AsSpan(4), target + (Sign() * shift));
    }

    private void InitializeVentCleaning()
    {
        var ship = ShipStatus.Instance;
        var candidates = new List<int>();
        if (ship != null)
        {
            foreach (var console in ship.AllConsoles)
            {
                if (console.TaskTypes.Contains(TaskTypes.VentCleaning))
                {
                    candidates.Add(console.ConsoleId);
                }
            }
        }

        // Capped by the vents found, since the loop below takes one candidate out per step. The
        // ids stay in drawn order, unlike those for wiring.
        var steps = Math.Min(MaxStep, candidates.Count);
        Data = new byte[steps + 1];
        for (var i = 0; i < steps; i++)
        {
            var pick = UniformRandom.Range(0, candidates.Count);
            Data[i] = (byte)candidates[pick];
            candidates.RemoveAt(pick);
        }

        // The extra last byte is a random 4 to 7, not a console id.
        Data[steps] = (byte)Between(4, 7);
        StartAtFirstConsole(TaskTypes.VentCleaning);
    }

    private void StartAtFirstConsole(TaskTypes kind)
    {
        if (Data.Length == 0)
        {
            return;
        }

        var first = Data[0];
        // When no console matches, StartAt keeps its earlier room.
        if (FindSpecialConsole(c => c.ConsoleId == first && c.TaskTypes.Contains(kind)) is { } console)
        {
            StartAt = console.Room;
        }
    }

    /// <summary>
    /// Fills <paramref name="consoleIds"/> with the ids of distinct consoles serving <paramref name="taskType"/>,
    /// drawn at random, sorts <see cref="Data"/> and returns every matching console.
    /// </summary>
    public List<Objects.Consoles.Console> PickRandomConsoles(TaskTypes taskType, byte[] consoleIds)
    {
        var matching = new List<Objects.Consoles.Console>();
        if (ShipStatus.Instance is { } ship)
        {
            foreach (var console in ship.AllConsoles)
            {
                if (console.TaskTypes.Contains(taskType))
                {
                    matching.Add(console);
                }
            }
        }

        // Draws come from a copy, so the returned list still holds every match.
        var copy = new List<Objects.Consoles.Console>(matching);
        for (var i = 0; i < consoleIds.Length && copy.Count > 0; i++)
        {
            var pick = UniformRandom.Range(0, copy.Count);
            consoleIds[i] = (byte)copy[pick].ConsoleId;
            copy.RemoveAt(pick);
        }

        Array.Sort(Data);
        return matching;
    }

}
