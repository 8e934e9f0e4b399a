using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Variants;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    /// <summary>The name of the scene objects of the text-only entries at the head of a task list.</summary>
    public const string TextEntryName = "_Player";

    /// <summary>Seconds before an impostor's first kill once the roles are known.</summary>
    public const float ImpostorStartKillTimer = 10f;

    private bool InFreePlay => World.GetService<ITutorialScene>() != null;

    /// <summary>
    /// Host (or free play, on the local player): applies the roles here when this client has an id, then tells every
    /// client with call 3.
    /// </summary>
    public void RpcSetInfected(GameData.PlayerInfo[] infected)
    {
        var ids = new byte[infected.Length];
        for (var i = 0; i < infected.Length; i++)
        {
            ids[i] = infected[i].PlayerId;
        }

        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            SetInfected(ids);
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.SetInfected);
        new SetInfectedCall(ids).Write(writer);
        writer.EndMessage();
    }

    /// <summary>
    /// Applies the roles on this client: marks the impostors, gives the local impostor its note and kill button,
    /// charges the leave penalty and starts the role reveal. Outside free play it runs once per match.
    /// </summary>
    public void SetInfected(byte[] infected)
    {
        var freePlay = InFreePlay;
        if (!freePlay)
        {
            if (RolesAppliedThisMatch())
            {
                return;
            }

            InfectedSet = true;
            var stats = StatsManager.Instance;
            stats.BanPoints += 1f;
            stats.LastGameStarted = Constants.Calendar.Value.GetUtcNow().UtcDateTime;
        }

        var records = GameData.Instance;
        foreach (var id in infected)
        {
            if (records?.GetPlayerById(id) is { } record)
            {
                record.IsImpostor = true;
                record.Object?.HoldKillsFor(Math.Min(ImpostorStartKillTimer, GameOptions.KillCooldown));
            }
        }

        var hud = World.GetService<IHudManager>();
        ShowButton(hud?.MapButton, true);
        ShowButton(hud?.ReportButton, true);
        ShowButton(hud?.UseButton, true);
        var local = LocalPlayer;
        if (local != null)
        {
            local.RemainingEmergencies = GameOptions.NumEmergencyMeetings;
        }

        if (local?.Data is { IsImpostor: true })
        {
            local.AddImpostorText();
            ShowButton(hud?.KillButton, true);

            local.SetKillTimer(ImpostorStartKillTimer);
            foreach (var id in infected)
            {
                if (records?.GetPlayerById(id)?.Object is { NameText: { } label })
                {
                    label.Color = Palette.ImpostorRed;
                }
            }
        }

        if (freePlay || local == null || hud == null)
        {
            return;
        }

        StopAllCoroutines();

        // Run by the HUD where it can: placing the players on the ship resets their movement, which stops every
        // routine of theirs, and would cut the intro off with the screen still black.
        var runner = hud as Behaviour ?? this;
        runner.StartCoroutine(hud.CoShowIntro(RevealList(local)));
    }

    /// <summary>Free play's role switch: the player is a crewmate again and loses the impostor's note.</summary>
    public void RemoveInfected()
    {
        if (Data is not { IsImpostor: true } record)
        {
            return;
        }

        record.IsImpostor = false;
        if (MyTasks.Count > 0 && MyTasks[0] is ImportantTextTask)
        {
            MyTasks.RemoveAt(0);
        }

        if (NameText != null)
        {
            NameText.Color = Color.White;
        }

        ShowButton(World.GetService<IHudManager>()?.KillButton, false);
    }

    // The HUD's buttons are components of objects that are shown and hidden whole.
    private static void ShowButton(object? button, bool shown)
    {
        switch (button)
        {
            case GameObject holder:
                holder.SetActive(shown);
                break;
            case Component component:
                component.GameObject.SetActive(shown);
                break;
        }
    }

    /// <summary>The players the role reveal shows: the local player first, then the team in record order.</summary>
    public static List<PlayerControl> RevealList(PlayerControl local)
    {
        var team = new List<PlayerControl> { local };
        var impostor = local.Data?.IsImpostor == true;
        if (GameData.Instance is { } records)
        {
            foreach (var record in records.AllPlayers)
            {
                if (record.Disconnected || (impostor && !record.IsImpostor) || record.Object is not { } player
                    || ReferenceEquals(player, local))
                {
                    continue;
                }

                team.Add(player);
            }
        }

        return team;
    }

    // Roles may come only once a match, and only from the host's own player: a call 3 on any other object, or a
    // second one, would make more impostors in a running match.
    private void HandleSetInfected(byte[] infected)
    {
        if (!InFreePlay)
        {
            var host = VornNetClient.Instance?.GetHost()?.Character;
            if (!ReferenceEquals(host, this))
            {
                Log.Warning($"PlayerControl: dropped roles sent on player {PlayerId}, which is not the host's player");
                return;
            }

            if (RolesAppliedThisMatch())
            {
                Log.Warning("PlayerControl: dropped a second role assignment in this match");
                return;
            }
        }

        SetInfected(infected);
    }

    // Player objects live for one match, so a flag on any of them means the roles of this match are set.
    private static bool RolesAppliedThisMatch()
    {
        foreach (var player in AllPlayerControls)
        {
            if (player.InfectedSet)
            {
                return true;
            }
        }

        return false;
    }

    private void AddImpostorText()
    {
        var translation = TranslationController.Instance;
        var text = translation.GetString(StringNames.ImpostorTask) + "\r\n<color=#FFFFFFFF>"
            + translation.GetString(StringNames.FakeTasks) + "</color>";
        MyTasks.Insert(0, CreateTextEntry(text));
    }

    private ImportantTextTask CreateTextEntry(string text)
    {
        var holder = new Engine.Core.GameObject(World, TextEntryName);
        holder.Transform.SetParent((LocalPlayer ?? this).Transform, worldPositionStays: false);
        var entry = holder.AddComponent<ImportantTextTask>();
        entry.Text = text;
        entry.Owner = this;
        return entry;
    }
}
