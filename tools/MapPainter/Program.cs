using System.Globalization;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Records;

namespace Quorvane.Tools.MapPainter;

/// <summary>
/// Draws ship maps as pictures for review: "Quorvane.MapPainter FOLDER [MAP_ID ...]" writes map-ID.png into
/// FOLDER for each map id given, or for every ship map the game loads when none is.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Quorvane.MapPainter FOLDER [MAP_ID ...]");
            return 2;
        }

        var ids = new List<byte>();
        foreach (var arg in args.Skip(1))
        {
            if (!byte.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                Console.Error.WriteLine($"not a map id: {arg}");
                return 2;
            }

            ids.Add(id);
        }

        var everyMap = ids.Count == 0;
        if (everyMap)
        {
            ids.AddRange(Enumerable.Range(0, GameOptionsData.MapNames.Length).Select(i => (byte)i));
        }

        var failed = false;
        foreach (var id in ids)
        {
            ShipMapData map;
            try
            {
                map = ShipMapLoader.Load(id);
            }
            catch (MapLoadException e)
            {
                // Asked for every map, one that has no file yet is skipped; one asked for by id must draw.
                Console.Error.WriteLine(e.Message);
                failed |= !everyMap;
                continue;
            }

            var path = Path.Combine(args[0], $"map-{id}.png");
            MapPainter.Save(map, path);
            Console.Out.WriteLine(path);
        }

        return failed ? 1 : 0;
    }
}
