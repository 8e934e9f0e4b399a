using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Widgets;

/// <summary>Shows a pressed picture from a button's click until no pointer is down.</summary>
public sealed class ButtonDownHandler : Behaviour
{
    private Coroutine? _downState;
    private bool _running;

    public SpriteRenderer? Target { get; set; }

    public ProceduralSprite? UpSprite { get; set; }

    public ProceduralSprite? DownSprite { get; set; }

    /// <summary>True while the pressed picture shows.</summary>
    public bool IsDown => _running;

    public void StartDown()
    {
        if (!_running)
        {
            // The routine's first step runs at once and may already finish, so the flag, not the handle, says it runs.
            _running = true;
            var routine = StartCoroutine(CoRunDown());
            _downState = _running ? routine : null;
        }
    }

    protected override void Start() => GetComponent<PassiveButton>()?.OnClick.Add(StartDown);

    protected override void OnDisable()
    {
        if (_running)
        {
            StopCoroutine(_downState);
            _downState = null;
            _running = false;
            SetSprite(UpSprite);
        }
    }

    private IEnumerator CoRunDown()
    {
        SetSprite(DownSprite);
        while (PointerHookup.Controller.AnyTouch)
        {
            yield return null;
        }

        SetSprite(UpSprite);
        _downState = null;
        _running = false;
    }

    private void SetSprite(ProceduralSprite? sprite)
    {
        if (Target != null)
        {
            Target.Sprite = sprite;
        }
    }
}
