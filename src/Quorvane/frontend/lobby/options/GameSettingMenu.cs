using System.Numerics;
using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Lobby.Options;

/// <summary>Lays the rows out each time the menu opens and builds the map list from the ship templates there are.</summary>
public sealed class GameSettingMenu : Behaviour
{
    /// <summary>The object name of the map row, which gets its list here.</summary>
    public const string MapRowName = "MapName";

    /// <summary>The mirrored spaceship has no entry of its own: it is chosen on its day.</summary>
    public const int MirroredMapId = 3;

    public List<GameObject> AllItems { get; } = [];

    public float YStart { get; set; }

    public float YOffset { get; set; }

    public List<GameObject> HideForOnline { get; } = [];

    public Scroller? Scroller { get; set; }

    /// <summary>The rows laid out last, top first.</summary>
    public List<GameObject> Shown { get; } = [];

    protected override void OnEnable()
    {
        base.OnEnable();
        Layout();
    }

    public void Layout()
    {
        Shown.Clear();
        var rows = 0;
        var client = QuorvaneClient.Instance;
        foreach (var item in AllItems)
        {
            if (!item.ActiveSelf)
            {
                continue;
            }

            if (client?.GameMode == GameModes.OnlineGame && HideForOnline.Contains(item))
            {
                item.SetActive(false);
                continue;
            }

            if (string.Equals(item.Name, MapRowName, StringComparison.OrdinalIgnoreCase) && item.GetComponent<KeyValueOption>() is { } maps)
            {
                maps.Values = MapList(client?.ShipBlueprints.Count ?? GameOptionsData.MapNames.Length);
                if (maps.Values.Count == 1)
                {
                    item.SetActive(false);
                    continue;
                }
            }

            var place = item.Transform.LocalPosition;
            item.Transform.LocalPosition = new Vector3(place.X, YStart - (YOffset * rows), place.Z);
            Shown.Add(item);
            rows++;
        }

        if (Scroller != null)
        {
            Scroller.YBounds = new FloatRange(Scroller.YBounds.Min, (YOffset * rows) - (2f * YStart) - 0.1f);
        }
    }

    /// <summary>The choosable maps: every id with a ship template, without the mirrored one.</summary>
    public static List<KeyValuePair<string, int>> MapList(int shipTemplates)
    {
        var list = new List<KeyValuePair<string, int>>();
        for (var id = 0; id < GameOptionsData.MapNames.Length; id++)
        {
            if (id == MirroredMapId || id >= shipTemplates)
            {
                continue;
            }

            list.Add(new KeyValuePair<string, int>(GameOptionsData.ShownMapName(id), id));
        }

        return list;
    }
}
