/*
 * Checks how the validator and the mirroring treat the overlay data of a ship map, meaning its
 * sabotage rooms and counted rooms. The theory appends one unusable entry to a shipped map in
 * memory and expects exactly one fault. The fact first requires the shipped maps it lists to be
 * filled and free of faults, then mirrors the spaceship and follows one anchor through it. The
 * tests load their maps themselves and share no state beyond the fault table.
 */
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;

namespace Quorvane.Tests.Game.Ship.Maps;

public sealed class MapOverlayDataTests
{
    /// <summary>
    /// A null in the second or third column leaves that list as the map file has it, so each row
    /// tests one kind of entry.
    /// </summary>
    public static TheoryData<string, SabotageMapRoomData?, CountedRoomData?, string> Faults => new()
    {
        { "headquarters", new SabotageMapRoomData { Room = SystemTypes.Laboratory, Special = MapSpecialButton.Seismic }, null, "Sabotage map room Laboratory has a Seismic button, but the map has no Laboratory system." },
        { "planetbase", new SabotageMapRoomData { Room = SystemTypes.Office, Special = MapSpecialButton.Oxygen }, null, "Sabotage map room Office has a Oxygen button, but the map has no LifeSupp system." },
        { "spaceship", new SabotageMapRoomData { Room = SystemTypes.Admin, DoorButton = true }, null, "Sabotage map room Admin has a door button, but the room has no doors." },
        { "spaceship", null, new CountedRoomData { Room = SystemTypes.Laboratory }, "Admin map counts room Laboratory, which the map lacks or which has no area." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheValidatorRefusesButtonsAndCountsTheMapCannotServe(string file, SabotageMapRoomData? room, CountedRoomData? counted, string fault)
    {
        var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf(file));
        var overlay = map.MapOverlay!;
        // Appending to the file's own list keeps the shipped rooms in the check, so the expected
        // single fault also shows that they raise none.
        map = map with
        {
            MapOverlay = overlay with
            {
                SabotageRooms = room == null ? overlay.SabotageRooms : [.. overlay.SabotageRooms, room],
                CountedRooms = counted == null ? overlay.CountedRooms : [.. overlay.CountedRooms, counted],
            },
        };

        Assert.Equal([fault], MapValidator.Validate(map));
    }

    [Fact]
    public void EveryShipMapHasBothLayersAndTheMirrorMirrorsTheAnchors()
    {
        foreach (var file in new[] { "spaceship", "headquarters", "planetbase", "airship" })
        {
            var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf(file));
            Assert.NotEmpty(map.MapOverlay!.SabotageRooms);
            Assert.NotEmpty(map.MapOverlay.CountedRooms);
            Assert.Empty(MapValidator.Validate(map));
        }

        var ship = ShipMapLoader.LoadFile(ShipMapLoader.PathOf("spaceship"));
        // A single anchor off the centre line makes the sign change visible: (3, 1) must come back
        // as (-3, 1).
        ship = ship with { MapOverlay = ship.MapOverlay! with { CountedRooms = [new CountedRoomData { Room = SystemTypes.Admin, Anchor = new MapPoint(3, 1) }] } };
        var mirror = ShipMapMirror.Mirror(ship);

        Assert.Equal(new MapPoint(-3, 1), mirror.MapOverlay!.CountedRooms[0].Anchor);
        Assert.Empty(MapValidator.Validate(mirror));
    }
}
