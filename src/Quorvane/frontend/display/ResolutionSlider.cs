using System.Globalization;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Storage;
using Quorvane.Services;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Display;

/// <summary>
/// The settings screen's resolution control: a slider over the listed resolutions taller than 480 pixels, a
/// full-screen toggle and a vertical-sync toggle. Nothing changes on screen until <see cref="SaveChange"/>.
/// </summary>
public sealed class ResolutionSlider : Behaviour
{
    public const int MinimumHeight = 480;

    private readonly List<ScreenResolution> _allResolutions = [];
    private SlideBar? _listened;

    /// <summary>Index of the chosen resolution; -1 when the current one is not listed.</summary>
    public int TargetIdx { get; private set; } = -1;

    public ScreenResolution TargetResolution { get; private set; }

    public bool TargetFullscreen { get; private set; }

    public IReadOnlyList<ScreenResolution> AllResolutions => _allResolutions;

    public SlideBar? Slider { get; set; }

    public ToggleButtonBehaviour? Fullscreen { get; set; }

    public ToggleButtonBehaviour? VSync { get; set; }

    public TextRenderer? Display { get; set; }

    public void ToggleVSync()
    {
        SaveManager.VSync = !SaveManager.VSync;
        if (World.GetService<IScreen>() is { } screen)
        {
            screen.VSyncCount = SaveManager.VSync ? 1 : 0;
        }

        VSync?.UpdateText(SaveManager.VSync);
    }

    /// <summary>Changes only the pending choice.</summary>
    public void ToggleFullscreen()
    {
        TargetFullscreen = !TargetFullscreen;
        Fullscreen?.UpdateText(TargetFullscreen);
    }

    /// <summary>Picks the listed resolution nearest the slider (a half goes to the even index) and puts the slider on it.</summary>
    public void OnResChange()
    {
        // With fewer than two modes there is nothing to slide between: the choice and the label stay as they are.
        if (Slider == null || _allResolutions.Count < 2)
        {
            return;
        }

        var last = _allResolutions.Count - 1;
        var index = (int)Math.Round(Slider.Value * last, MidpointRounding.ToEven);
        if (index != TargetIdx)
        {
            TargetIdx = index;
            TargetResolution = _allResolutions[index];
            Show(TargetResolution);
        }

        Slider.SetValue(TargetIdx / (float)last);
    }

    public void SaveChange() => ResolutionManager.SetResolution(TargetResolution.Width, TargetResolution.Height, TargetFullscreen);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Slider != null && !ReferenceEquals(_listened, Slider))
        {
            Slider.OnValueChange.Add(OnResChange);
            _listened = Slider;
        }

        var screen = World.GetService<IScreen>();
        _allResolutions.Clear();
        if (screen != null)
        {
            foreach (var resolution in screen.SupportedResolutions)
            {
                if (resolution.Height > MinimumHeight)
                {
                    _allResolutions.Add(resolution);
                }
            }

            TargetResolution = screen.CurrentResolution;
            TargetFullscreen = screen.IsFullScreen;
        }

        TargetIdx = _allResolutions.FindIndex(r => r.Width == TargetResolution.Width && r.Height == TargetResolution.Height);
        if (Slider != null && _allResolutions.Count > 1)
        {
            Slider.SetValue(TargetIdx / (float)(_allResolutions.Count - 1));
        }

        Show(TargetResolution);
        Fullscreen?.UpdateText(TargetFullscreen);
        VSync?.UpdateText(SaveManager.VSync);
    }

    private void Show(ScreenResolution resolution)
    {
        if (Display != null)
        {
            Display.Text = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", resolution.Width, resolution.Height);
        }
    }
}
