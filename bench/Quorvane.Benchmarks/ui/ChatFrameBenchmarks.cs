using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Chat;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// The chat window's per-frame step, closed and open with the rate label counting down. The steady state should
/// allocate nothing: the label's text is rebuilt only when its number of seconds changes.
/// </summary>
[MemoryDiagnoser]
public class ChatFrameBenchmarks
{
    private const float FrameSeconds = 1f / 30f;

    private World? _world;
    private ChatController? _chat;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        using (_world.MakeCurrent())
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.OrthographicSize = 3f;
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            _ = TranslationController.Instance;

            // Without a preferences file every read of a preference looks for one again; a player's machine has one.
            SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
            SaveManager.LoadPlayerPrefs(overrideLoad: true);
            var records = new GameObject("GameData").AddComponent<GameData>();
            var local = World.Current.Templates.Instantiate(new Template("Local", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
            records.AddPlayer(local);
            PlayerControl.LocalPlayer = local;
            _chat = (ChatController)QuorvaneGame.BuildHud(camera).Chat!;
            _chat.Content!.SetActive(true);
            _chat.TimeSinceLastMessage = 0f;
            _chat.SendChat();
        }

        for (var i = 0; i < 10; i++)
        {
            _world.Step(FrameSeconds);
        }

    }

    /// <summary>The same frame with the chat switched off: what the HUD and the world cost without it.</summary>
    [Benchmark(Baseline = true)]
    public float FrameWithoutChat()
    {
        _chat!.Enabled = false;
        _world!.Step(FrameSeconds);
        _chat.Enabled = true;
        return _chat.TimeSinceLastMessage;
    }

    /// <summary>A 30 fps frame of the HUD with the chat closed.</summary>
    [Benchmark]
    public float ClosedFrame()
    {
        _chat!.Content!.SetActive(false);
        _chat.SendRateMessage!.GameObject.SetActive(false);
        _world!.Step(FrameSeconds);
        return _chat.TimeSinceLastMessage;
    }

    /// <summary>A 30 fps frame of the HUD with the chat open and the rate label counting down.</summary>
    [Benchmark]
    public float OpenFrameWithRateLabel()
    {
        _chat!.Content!.SetActive(true);
        _chat.SendRateMessage!.GameObject.SetActive(true);
        _chat.TimeSinceLastMessage = 0.5f;
        _world!.Step(FrameSeconds);
        return _chat.TimeSinceLastMessage;
    }
}
