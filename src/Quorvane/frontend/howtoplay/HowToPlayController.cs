/*
 * Runs a paged screen by keeping one entry of Scenes active, the one at SceneNum. The arrows'
 * NextScene and PreviousScene and the set-up in Start all go through ChangeScene, so pages, dots
 * and arrows change together. Scenes and the children of DotParent are matched by index, and the
 * lists and references must be filled before Start runs.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Platform;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.HowToPlay;

/// <summary>The how-to-play screen: one page at a time, the page dots along the bottom and an arrow at each side.</summary>
public sealed class HowToPlayController : Behaviour
{
    public const string SceneName = "HowToPlay";

    public Transform? DotParent { get; set; }

    public Renderer? LeftButton { get; set; }

    public Renderer? RightButton { get; set; }

    public UiElement? CloseButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    public List<SceneController> Scenes { get; } = [];

    public int SceneNum { get; private set; }

    public void NextScene() => ChangeScene(1);

    public void PreviousScene() => ChangeScene(-1);

    public void ChangeScene(int del)
    {
        if (Scenes.Count == 0)
        {
            return;
        }

        // The old page is put away before SceneNum moves. At either end the clamp returns the same
        // index, so with five pages a step on from 4 stays at 4 and that page is switched off and
        // on again.
        Scenes[SceneNum].GameObject.SetActive(false);
        SetDot(SceneNum, 1f);
        SceneNum = Math.Clamp(SceneNum + del, 0, Scenes.Count - 1);
        Scenes[SceneNum].GameObject.SetActive(true);
        SetDot(SceneNum, 1.5f);
        if (LeftButton != null)
        {
            LeftButton.GameObject.SetActive(SceneNum > 0);
        }

        if (RightButton != null)
        {
            RightButton.GameObject.SetActive(SceneNum < Scenes.Count - 1);
        }
    }

    public void Close() => World.Scenes.LoadScene("MainMenu");

    protected override void Start()
    {
        base.Start();
        // Starts at 1 because ChangeScene(0) below activates page 0, enlarges its dot and sets the
        // arrows.
        for (var i = 1; i < Scenes.Count; i++)
        {
            Scenes[i].GameObject.SetActive(false);
        }

        for (var i = 0; i < (DotParent?.ChildCount ?? 0); i++)
        {
            SetDot(i, 1f);
        }

        ChangeScene(0);
        ControllerManager.Instance.NewScene(GameObject.Name, CloseButton, DefaultButtonSelected, ControllerSelectable, gridNav: false);
    }

    protected override void Update()
    {
        base.Update();
        if (World.Input.WasKeyReleased(Key.Escape))
        {
            Close();
        }
    }

    private void SetDot(int index, float scale)
    {
        // Pages beyond the last dot are ignored, so having fewer dots than pages does no harm.
        if (DotParent != null && index < DotParent.ChildCount)
        {
            DotParent.GetChild(index).LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        }
    }
}
