namespace Quorvane.Screens.Tasks;

/// <summary>
/// The frame every screen is laid out in: the main camera's half-height of 3 units, so ±5.33 units across at
/// 16:9. A screen that fits these bounds shows whole on every window of that shape or wider.
/// </summary>
public static class ScreenFrame
{
    public const float HalfHeight = 3f;

    public const float HalfWidth = HalfHeight * 16f / 9f;
}
