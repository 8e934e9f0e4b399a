using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Players;

namespace Quorvane.Integrations;

/// <summary>
/// Renders the player's saved look into a small PNG for platform save-data icons. The render runs on the main
/// thread in its late step; <see cref="RenderSaveIcon"/> hands the work over from another thread and waits.
/// </summary>
public sealed class SaveIconCamera : DestroyableSingleton<SaveIconCamera>
{
    public const string RenderTargetId = "SaveIcon";

    public const int IconSize = 128;

    /// <summary>How long a caller waits for the main thread before giving up.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(10);

    private static readonly object LockObject = new();
    private static readonly ManualResetEventSlim Rendered = new(false);
    private static bool _needsRender;
    private static byte[]? _renderedPng;
    private static int _mainThread = -1;

    public Camera? Cam { get; set; }

    /// <summary>A player figure kept inactive except while it is drawn; without one the icon shows the empty view.</summary>
    public PlayerControl? SaveIconDummy { get; set; }

    /// <summary>
    /// From a thread other than the main thread: asks for a render at the next late step and waits for it (up to
    /// <see cref="WaitLimit"/>). The main thread would never reach that step, so a call there throws.
    /// </summary>
    public static byte[] RenderSaveIcon()
    {
        if (Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThread))
        {
            throw new InvalidOperationException("SaveIconCamera.RenderSaveIcon waits for the main thread and cannot be called on it.");
        }

        lock (LockObject)
        {
            _needsRender = true;
            Rendered.Reset();
        }

        Log.Info("Waiting for render");
        if (!Rendered.Wait(WaitLimit))
        {
            throw new TimeoutException("SaveIconCamera: the main thread did not render the save icon in time.");
        }

        lock (LockObject)
        {
            return _renderedPng ?? [];
        }
    }

    /// <summary>Renders once on the calling (main) thread and returns the PNG.</summary>
    public byte[] RenderSaveIconLocal()
    {
        if (Cam == null)
        {
            return new RgbPicture(IconSize, IconSize).ToPng();
        }

        var dummy = SaveIconDummy;
        if (dummy != null)
        {
            dummy.GameObject.SetActive(true);
            dummy.SetAppearanceFromSaveData();
            dummy.NameText?.Properties.SetFloat(Renderer.MaskProperty, 0f);
        }

        var picture = World.RenderCamera(Cam);
        dummy?.GameObject.SetActive(false);
        return picture.ToPng();
    }

    /// <summary>Renders once and drops the result, to try the set-up.</summary>
    public void TestIcon() => _ = RenderSaveIconLocal();

    protected override void Awake()
    {
        base.Awake();
        Volatile.Write(ref _mainThread, Environment.CurrentManagedThreadId);
    }

    protected override void Start()
    {
        base.Start();
        if (Cam != null)
        {
            // It renders only on demand.
            Cam.Enabled = false;
            Cam.RenderTarget ??= RenderTargetId;
            Cam.RenderTargetWidth = IconSize;
            Cam.RenderTargetHeight = IconSize;
        }

        SaveIconDummy?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        lock (LockObject)
        {
            if (!_needsRender)
            {
                return;
            }

            _renderedPng = RenderSaveIconLocal();
            _needsRender = false;
            Rendered.Set();
        }
    }
}
