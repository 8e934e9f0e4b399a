/*
 * Checks that the tasks a ship deals and the repairs its sabotages hand out can be finished at the
 * consoles the map has. Validate runs the three entry checks only for maps that are not lobbies.
 * CheckSpecialTasks compares the repair templates with a fixed table, CheckTaskTemplates tests
 * templates one at a time and passes the dealt ones on to CheckTemplateConsoles, and
 * CheckConsoleIds tests the numbering of consoles across the whole map. They share no state but
 * the fault list, to which each only adds.
 */
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Maps.Rooms;

namespace Quorvane.Game.Ship.Maps;

public static partial class MapValidator
{
    /// <summary>The repair templates in the order the sabotaged systems look them up.</summary>
    private static readonly (SystemTypes System, TaskTypes Kind, TaskClass Class)[] SpecialTaskOrder =
    [
        (SystemTypes.Reactor, TaskTypes.ResetReactor, TaskClass.ReactorTask),
        (SystemTypes.Electrical, TaskTypes.FixLights, TaskClass.ElectricTask),
        (SystemTypes.Comms, TaskTypes.FixComms, TaskClass.HudOverrideTask),
        (SystemTypes.LifeSupp, TaskTypes.RestoreOxy, TaskClass.NoOxyTask),
        (SystemTypes.Laboratory, TaskTypes.ResetSeismic, TaskClass.ReactorTask),
    ];

    /// <summary>The systems the power-diversion screen has a slider for.</summary>
    private static readonly SystemTypes[] DivertPowerTargets =
    [
        SystemTypes.LowerEngine, SystemTypes.UpperEngine, SystemTypes.Weapons, SystemTypes.Shields,
        SystemTypes.Nav, SystemTypes.Comms, SystemTypes.LifeSupp, SystemTypes.Security,
    ];

    /// <summary>Kinds whose task data holds console ids, one byte each.</summary>
    private static readonly TaskTypes[] ByteIdKinds =
    [
        TaskTypes.FixWiring, TaskTypes.VentCleaning, TaskTypes.ResetBreakers, TaskTypes.SortRecords,
        TaskTypes.CleanToilet, TaskTypes.PickUpTowels, TaskTypes.OpenWaterways,
    ];

    /// <summary>
    /// Compares by position: entry i of the map must match row i of SpecialTaskOrder, after two
    /// adjustments for the map's own reactor and comms systems. A wrong count ends the check, since
    /// the entries could then no longer be paired with their rows.
    /// </summary>
    private static void CheckSpecialTasks(ShipMapData map, List<string> faults)
    {
        if (map.SpecialTasks.Count != SpecialTaskOrder.Length)
        {
            faults.Add($"SpecialTasks holds {map.SpecialTasks.Count} templates; it needs the five repairs Reactor, Electrical, Comms, LifeSupp, Laboratory in that order.");
            return;
        }

        var hqComms = map.Systems.Any(s => s.Key == SystemTypes.Comms && s.Kind == SystemKind.HqHudSystemType);
        var helicopter = HasHelicopter(map);
        for (var i = 0; i < SpecialTaskOrder.Length; i++)
        {
            var (system, kind, cls) = SpecialTaskOrder[i];
            // A helicopter map keeps ReactorTask as the class of entry 0 and changes only the
            // kind, so it expects ReactorTask of StopTavick instead of ReactorTask of
            // ResetReactor.
            if (system == SystemTypes.Reactor && helicopter)
            {
                kind = TaskTypes.StopTavick;
            }

            // Here the class changes and the kind stays: with HqHudSystemType under Comms, entry 2
            // must be HqHudOverrideTask of FixComms.
            if (system == SystemTypes.Comms && hqComms)
            {
                cls = TaskClass.HqHudOverrideTask;
            }

            var task = map.SpecialTasks[i];
            if (task.TaskType != kind || task.Class != cls)
            {
                faults.Add($"SpecialTasks entry {i} must be the {system} repair ({cls} of {kind}); found {task.Class} of {task.TaskType}.");
            }
            else if (cls == TaskClass.ReactorTask && task.StartAt != system)
            {
                faults.Add($"SpecialTasks entry {i} repairs the system under {task.StartAt}; it must start at {system}.");
            }
        }
    }

    /// <summary>
    /// Rules that concern one template by itself also cover the repairs. Rules that look for
    /// consoles cover only the dealt templates; the consoles of repairs are checked by number in
    /// CheckConsoleIds.
    /// </summary>
    private static void CheckTaskTemplates(ShipMapData map, List<string> faults)
    {
        var templates = map.DealableTasks().ToList();
        // One byte can tell apart indices 0 to 255, so 256 templates still fit and the 257th would
        // have no index.
        if (templates.Count > 256)
        {
            faults.Add($"The three task pools hold {templates.Count} templates; a task index is one byte, so at most 256.");
        }

        foreach (var task in templates.Concat(map.SpecialTasks))
        {
            if (task.MaxStep < 1)
            {
                faults.Add($"The {task} needs at least one step.");
            }

            // The reactor's sequence screen keeps the sequence in five data bytes after its length, one cell a step.
            if (task.TaskType == TaskTypes.StartReactor && task.MaxStep > 5)
            {
                faults.Add($"The {task} has {task.MaxStep} steps; the reactor sequence holds at most 5 cells.");
            }

            // A task without a location is exempt, both here and in the console search below.
            if (task.HasLocation && string.IsNullOrWhiteSpace(task.Minigame))
            {
                faults.Add($"The {task} names no task screen.");
            }

            if (ExpectedKind(task.Class) is { } expected && task.TaskType != expected)
            {
                faults.Add($"The {task} is a {task.Class}, which serves {expected}.");
            }
        }

        foreach (var task in templates.Where(t => t.HasLocation && !map.Consoles.Any(c => c.Serves(t.TaskType))))
        {
            faults.Add($"The {task} has no console on the map.");
        }

        foreach (var task in templates)
        {
            CheckTemplateConsoles(map, task, faults);
        }
    }

    /// <summary>
    /// Gives the one task kind that a specialised class serves. Null means that the class is not
    /// bound to a kind, and the caller then skips the comparison.
    /// </summary>
    private static TaskTypes? ExpectedKind(TaskClass cls) => cls switch
    {
        TaskClass.UploadDataTask => TaskTypes.UploadData,
        TaskClass.DivertPowerTask => TaskTypes.DivertPower,
        TaskClass.WeatherNodeTask => TaskTypes.ActivateWeatherNodes,
        TaskClass.TowelTask => TaskTypes.PickUpTowels,
        TaskClass.WaterWayTask => TaskTypes.OpenWaterways,
        _ => null,
    };

    /// <summary>
    /// Checks the steps of one template against the consoles for its kind. Cases with a when clause
    /// match only if the rule is broken, so a sound template of such a kind falls through the
    /// switch without a message. Kinds with no case have no rule here beyond the general ones in
    /// CheckTaskTemplates.
    /// </summary>
    private static void CheckTemplateConsoles(ShipMapData map, TaskTemplateData task, List<string> faults)
    {
        var kind = task.TaskType;
        var consoles = map.Consoles.Where(c => c.Serves(kind)).ToList();
        // Looks for a console whose ValidTasks cover this kind at this step, in the given room or,
        // with room left null, anywhere. Consoles that only list the kind in TaskTypes do not
        // count, because that list says nothing about steps.
        bool HasSet(int step, SystemTypes? room = null) =>
            consoles.Any(c => (room is null || c.Room == room) && c.ValidTasks.Any(s => s.Contains(kind, step)));

        switch (kind)
        {
            // The when clause applies to both kinds. Only consoles that list the kind in TaskTypes
            // are counted, and there must be one for each step: a wiring task of 3 steps needs 3
            // of them.
            case TaskTypes.FixWiring or TaskTypes.VentCleaning when consoles.Count(c => c.TaskTypes.Contains(kind)) < task.MaxStep:
                faults.Add($"The {task} needs {task.MaxStep} distinct consoles; the map has {consoles.Count}.");
                break;
            case TaskTypes.FuelEngines:
                // A task that starts in CargoBay or Engine has stages 0 to 2 whatever its MaxStep.
                // Any other start has two stages a step, so MaxStep 2 asks for stages 0, 1, 2 and
                // 3. Each stage without a console gives its own message.
                var stages = task.StartAt is SystemTypes.CargoBay or SystemTypes.Engine ? 3 : 2 * task.MaxStep;
                foreach (var stage in Enumerable.Range(0, stages).Where(s => !HasSet(s)))
                {
                    faults.Add($"The {task} has no console for refuelling stage {stage}.");
                }

                break;
            case TaskTypes.EmptyGarbage:
                if (!HasSet(0, task.StartAt))
                {
                    faults.Add($"The {task} starts in {task.StartAt}, but no console there serves its step 0.");
                }

                // Step 1 may be served in any room, unlike step 0, which is bound to StartAt. A
                // task of a single step has no step 1 to serve.
                if (task.MaxStep > 1 && !HasSet(1))
                {
                    faults.Add($"The {task} has no console for its step 1.");
                }

                break;
            case TaskTypes.UploadData:
                if (!HasSet(0, task.StartAt))
                {
                    faults.Add($"The {task} downloads in {task.StartAt}, but no console there serves its step 0.");
                }

                // The airship's upload has no one end room: the phone finds its signal at any upload console.
                if (task.Class == TaskClass.DuzezizUploadTask)
                {
                    if (!consoles.Any(c => c.TaskTypes.Contains(kind)))
                    {
                        faults.Add($"The {task} has no console for its step 1, where the phone looks for signal.");
                    }
                }
                else if (!consoles.Any(c => c.Room == task.EndAt && c.TaskTypes.Contains(kind)))
                {
                    faults.Add($"The {task} uploads in {task.EndAt}, but no console there serves {kind}.");
                }

                break;
            case TaskTypes.DivertPower:
                // A missing target and a target without a slider both land here. Only a valid
                // target goes on to the search for its step 1 console, which must stand in the
                // target room itself.
                if (task.TargetSystem is not { } target || !DivertPowerTargets.Contains(target))
                {
                    faults.Add($"The {task} feeds {task.TargetSystem?.ToString() ?? "nothing"}; the power screen has sliders only for {string.Join(", ", DivertPowerTargets)}.");
                }
                else if (!HasSet(1, target))
                {
                    faults.Add($"The {task} feeds {target}, but no console there accepts the power at step 1.");
                }

                // Tested apart from the target, so one template can give a message for each end of
                // the diversion. This end may stand in any room.
                if (!consoles.Any(c => c.TaskTypes.Contains(kind)))
                {
                    faults.Add($"The {task} has no console for its step 0.");
                }

                break;
            case TaskTypes.RecordTemperature when !consoles.Any(c => c.Room == task.StartAt):
                faults.Add($"The {task} is recorded in {task.StartAt}, but no console there serves it.");
                break;
            // The node number doubles as the console id: node 3 needs an ActivateWeatherNodes
            // console with id 3. A number outside 0 to 5 fails even if a console carries it.
            case TaskTypes.ActivateWeatherNodes when task.NodeId is < 0 or > 5 || !consoles.Any(c => c.ConsoleId == task.NodeId):
                faults.Add($"The {task} names weather node {task.NodeId}, which has no console of its own (nodes are 0 to 5).");
                break;
            case TaskTypes.SubmitScan when map.MedScanner is null:
                faults.Add($"The {task} needs the scanner pad, which the map does not have.");
                break;
        }
    }

    /// <summary>
    /// Ids only have to be distinct among consoles of one kind, so a wiring console 0 and a lights
    /// console 0 can stand side by side. After that general rule come exact numberings, asked for
    /// only when the map has the system or deals the task concerned.
    /// </summary>
    private static void CheckConsoleIds(ShipMapData map, List<string> faults)
    {
        // A console can name a kind directly or through a step set, so both lists are gathered to
        // miss no kind in use.
        var kinds = map.Consoles.SelectMany(c => c.TaskTypes.Concat(c.ValidTasks.Select(s => s.TaskType))).Distinct();
        foreach (var kind in kinds)
        {
            var ids = map.Consoles.Where(c => c.Serves(kind)).Select(c => c.ConsoleId).ToList();
            foreach (var group in ids.GroupBy(id => id).Where(g => g.Count() > 1))
            {
                faults.Add($"Two {kind} consoles share console id {group.Key}.");
            }

            if (ByteIdKinds.Contains(kind) && ids.Any(id => id is < 0 or > 255))
            {
                faults.Add($"The {kind} consoles' ids travel in the task data as bytes, so they must be 0 to 255.");
            }
        }

        // Taking the first entry of each group keeps ToDictionary from throwing on a repeated key.
        // CheckSystems reports the repetition itself.
        var systems = map.Systems.GroupBy(s => s.Key).ToDictionary(g => g.Key, g => g.First().Kind);
        // Sorts the ids and compares them with the whole expected list, so a missing, extra or
        // repeated id all fail: 1, 0 matches 0, 1, but 0, 1, 1 does not. Callers must pass the
        // expected ids in ascending order.
        void Exactly(TaskTypes kind, string what, params int[] expected)
        {
            var ids = map.Consoles.Where(c => c.Serves(kind)).Select(c => c.ConsoleId).Order().ToList();
            if (!ids.SequenceEqual(expected))
            {
                faults.Add($"{what} needs {kind} consoles with ids {string.Join(", ", expected)}; the map has {(ids.Count == 0 ? "none" : string.Join(", ", ids))}.");
            }
        }

        // Accepts any number of consoles above zero, as long as the ids run from 0 without gap or
        // repeat: 0, 1, 2 passes, while 1, 2 fails because two consoles must be 0 and 1.
        void Counted(TaskTypes kind, string what)
        {
            var ids = map.Consoles.Where(c => c.Serves(kind)).Select(c => c.ConsoleId).Order().ToList();
            if (ids.Count == 0 || !ids.SequenceEqual(Enumerable.Range(0, ids.Count)))
            {
                faults.Add($"{what} needs {kind} consoles numbered from 0, one arrow each; the map has {(ids.Count == 0 ? "none" : string.Join(", ", ids))}.");
            }
        }

        if (systems.GetValueOrDefault(SystemTypes.Reactor) == SystemKind.ReactorSystemType)
        {
            Exactly(TaskTypes.ResetReactor, "The reactor", 0, 1);
        }

        if (systems.GetValueOrDefault(SystemTypes.Reactor) == SystemKind.HeliSabotageSystem)
        {
            Exactly(TaskTypes.StopTavick, "The helicopter sabotage", 0, 1);
        }

        if (systems.GetValueOrDefault(SystemTypes.Laboratory) == SystemKind.ReactorSystemType)
        {
            Exactly(TaskTypes.ResetSeismic, "The seismic stabilisers", 0, 1);
        }

        if (systems.ContainsKey(SystemTypes.LifeSupp))
        {
            Exactly(TaskTypes.RestoreOxy, "The oxygen system", 0, 1);
        }

        Counted(TaskTypes.FixLights, "The lights system");
        switch (systems.GetValueOrDefault(SystemTypes.Comms))
        {
            case SystemKind.HudOverrideSystemType:
                Counted(TaskTypes.FixComms, "The comms system");
                break;
            case SystemKind.HqHudSystemType:
                Exactly(TaskTypes.FixComms, "The two-console comms system", 0, 1);
                break;
        }

        // The numberings below bind only tasks that stand in one of the dealt pools. Consoles for
        // a task the map never deals may be numbered freely within the general rules above.
        var dealt = map.DealableTasks().Select(t => t.TaskType).ToHashSet();
        if (dealt.Contains(TaskTypes.AlignEngineOutput))
        {
            Exactly(TaskTypes.AlignEngineOutput, "Engine alignment", 0, 1);
            // Having ids 0 and 1 is not enough; each must also stand in its named engine room. An
            // absent console is skipped here because Exactly has already reported it.
            foreach (var (id, room) in new[] { (0, SystemTypes.UpperEngine), (1, SystemTypes.LowerEngine) })
            {
                if (map.Consoles.FirstOrDefault(c => c.Serves(TaskTypes.AlignEngineOutput) && c.ConsoleId == id) is { } c && c.Room != room)
                {
                    faults.Add($"Engine alignment console {id} stands in {c.Room}; the task names {room} for it.");
                }
            }
        }

        if (dealt.Contains(TaskTypes.ResetBreakers))
        {
            Exactly(TaskTypes.ResetBreakers, "The breaker task", 0, 1, 2, 3, 4, 5, 6);
        }

        if (dealt.Contains(TaskTypes.CleanToilet))
        {
            Exactly(TaskTypes.CleanToilet, "The toilet task", 0, 1, 2, 3);
        }

        if (dealt.Contains(TaskTypes.OpenWaterways))
        {
            Exactly(TaskTypes.OpenWaterways, "The waterway task", 0, 1, 2);
        }

        if (dealt.Contains(TaskTypes.PickUpTowels))
        {
            // The list is 0 to 13 followed by 255, fifteen ids in ascending order as Exactly
            // needs, and all within one byte.
            Exactly(TaskTypes.PickUpTowels, "The towel task", [.. Enumerable.Range(0, 14), 255]);
        }

        if (dealt.Contains(TaskTypes.SortRecords))
        {
            var ids = map.Consoles.Where(c => c.Serves(TaskTypes.SortRecords)).Select(c => c.ConsoleId).ToList();
            // Gaps are allowed: 0, 3, 8 passes, while 1, 2 fails for want of console 0 and 0, 9
            // fails on the range.
            if (!ids.Contains(0) || ids.Any(id => id is < 0 or > 8))
            {
                faults.Add("The records task needs its cabinet as console 0 and its other consoles numbered 1 to 8.");
            }
        }

        if (dealt.Contains(TaskTypes.StartFans))
        {
            var ids = map.Consoles.Where(c => c.Serves(TaskTypes.StartFans)).Select(c => c.ConsoleId).ToList();
            if (!ids.Contains(0) || !ids.Any(id => id != 0))
            {
                faults.Add("The fan task needs its code console as console 0 and at least one other console to enter it.");
            }
        }

        // A vent cleaning console has no numbering of its own: its id must be that of a vent.
        // Consoles count by class or by task kind, so either mark alone brings them under the
        // rule.
        var ventIds = map.Vents.Select(v => v.Id).ToHashSet();
        foreach (var c in map.Consoles.Where(c => c.Class == ConsoleClass.VentCleaningConsole || c.Serves(TaskTypes.VentCleaning)))
        {
            if (!ventIds.Contains(c.ConsoleId))
            {
                faults.Add($"{Describe(c)} cleans vent {c.ConsoleId}, which does not exist.");
            }
        }
    }
}
