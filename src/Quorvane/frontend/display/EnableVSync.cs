using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Frontend.Display;

/// <summary>Turns vertical sync on for the scene that carries it.</summary>
public sealed class EnableVSync : Behaviour
{
    protected override void Awake()
    {
        base.Awake();
        if (World.GetService<IScreen>() is { } screen)
        {
            screen.VSyncCount = 1;
        }
    }
}
