using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>
/// A button's scene change: switches to <see cref="TargetScene"/> at once, or loads it in the background and holds
/// it until <see cref="AllowFinishLoadingScene"/>. With the asset-pack guard on, a change after the player declined
/// the packs asks again instead.
/// </summary>
public sealed class SceneChanger : Behaviour
{
    private static readonly WorldLocal<bool> LoadedHooked = new();

    private SceneLoadOperation? _pending;

    public string TargetScene { get; set; } = "";

    public bool DisallowBasedOnAssetPackDownloads { get; set; }

    /// <summary>Run in order before every switch.</summary>
    public List<Action> BeforeSceneChange { get; } = [];

    /// <summary>The background load waiting for its activation, or null.</summary>
    public SceneLoadOperation? PendingLoad => _pending;

    /// <summary>Switches <paramref name="world"/> to <paramref name="name"/> at once.</summary>
    public static void ChangeScene(World world, string name) => world.Scenes.LoadScene(name);

    /// <summary>Ends the application that runs <paramref name="world"/>.</summary>
    public static void ExitGame(World world) => world.Quit();

    public void Click()
    {
        if (AllowSceneChange())
        {
            ChangeScene();
        }
    }

    public bool AllowSceneChange()
    {
        if (!DisallowBasedOnAssetPackDownloads)
        {
            return true;
        }

        var menu = World.FindObjectOfType<MainMenuManager>();
        var prompt = menu?.GooglePlayAssetHandler;
        if (prompt != null && prompt.RejectedDownload())
        {
            StartCoroutine(prompt.PromptUser());
            return false;
        }

        return true;
    }

    public void ChangeScene()
    {
        Log.Info("SceneChanger::ChangeScene to: " + TargetScene);
        foreach (var action in BeforeSceneChange.ToArray())
        {
            action();
        }

        World.Scenes.LoadScene(TargetScene);
    }

    public void BeginLoadingScene() => BeginLoadingSceneInternal(LoadSceneMode.Single);

    public void BeginLoadingSceneAdditive() => BeginLoadingSceneInternal(LoadSceneMode.Additive);

    public void BeginLoadingSceneInternal(LoadSceneMode mode)
    {
        if (!LoadedHooked.Value)
        {
            LoadedHooked.Value = true;
            var scenes = World.Scenes;
            scenes.SceneLoaded += (name, loadedMode) =>
            {
                if (loadedMode == LoadSceneMode.Additive)
                {
                    scenes.SetActiveScene(name);
                }
            };
            Log.Info("SceneChanger: additive scene loads now become the active scene");
        }

        if (_pending != null)
        {
            return;
        }

        Log.Info("Begin async loading " + TargetScene);
        _pending = World.Scenes.LoadSceneAsync(TargetScene, mode);
        _pending.AllowSceneActivation = false;
    }

    public void AllowFinishLoadingScene()
    {
        if (_pending == null)
        {
            return;
        }

        Log.Error($"Allow async load for {TargetScene} to complete, currently at {_pending.Progress * 100f}%");
        _pending.AllowSceneActivation = true;
        _pending = null;
    }

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<PassiveButton>() is { } button)
        {
            button.OnClick.Add(Click);
        }
    }
}
