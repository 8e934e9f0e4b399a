using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Systems;
using Console = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Objects;

/// <summary>
/// The wire from a reactor console to the reactor: plain while the reactor is calm, and during a meltdown lit when
/// a hand holds its console and pulsing red while it waits for one.
/// </summary>
public sealed class ReactorRoomWire : Behaviour
{
    public static readonly Color NormalColor = Color.FromBytes(0x60, 0x7D, 0x8B);
    public static readonly Color ReadyColor = Color.FromBytes(0x66, 0xBB, 0x6A);
    public static readonly Color NeedColor = Color.FromBytes(0xE5, 0x39, 0x35);

    private ReactorSystemType? _reactor;

    // The pulse flips the colour every 8 frames for the whole meltdown; each colour's copy of the wire is made once.
    private Shape? _normal;
    private Shape? _ready;
    private Shape? _need;

    /// <summary>The console the wire leads from.</summary>
    public Console? MyConsole { get; set; }

    public ShapeRenderer? Image { get; set; }

    public WireState State { get; private set; }

    protected override void Update()
    {
        base.Update();
        if (_reactor == null)
        {
            if (ShipStatus.Instance?.Systems is not { } systems || systems.GetValueOrDefault(SystemTypes.Reactor) is not ReactorSystemType reactor)
            {
                return;
            }

            _reactor = reactor;
        }

        State = !_reactor.IsActive ? WireState.Normal
            : MyConsole != null && _reactor.GetConsoleComplete(MyConsole.ConsoleId) ? WireState.MeltdownReady
            : WireState.MeltdownNeed;
        if (Image is { Shapes.Count: > 0 })
        {
            var color = State switch
            {
                WireState.MeltdownReady => ReadyColor,
                WireState.MeltdownNeed => (Time.FrameCount / 8 % 2) == 0 ? NeedColor : NormalColor,
                _ => NormalColor,
            };
            if (Image.Shapes[0].Color != color)
            {
                Image.Shapes[0] = Recoloured(Image.Shapes[0], color);
            }
        }
    }

    private Shape Recoloured(Shape shape, Color color)
    {
        if (!ReferenceEquals(shape, _normal) && !ReferenceEquals(shape, _ready) && !ReferenceEquals(shape, _need))
        {
            // The first change, or a shape someone else put in place since: the copies follow it.
            _normal = shape with { Color = NormalColor };
            _ready = shape with { Color = ReadyColor };
            _need = shape with { Color = NeedColor };
        }

        return color == ReadyColor ? _ready! : color == NeedColor ? _need! : _normal!;
    }

    public enum WireState
    {
        Normal,
        MeltdownReady,
        MeltdownNeed,
    }
}
