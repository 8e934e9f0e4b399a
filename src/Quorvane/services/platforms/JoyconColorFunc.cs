namespace Quorvane.Services.Platforms;

/// <summary>The handheld controllers' colour as a player colour; without them it is the first colour.</summary>
public static class JoyconColorFunc
{
    public static byte GetColorFromJoycons() => 0;
}
