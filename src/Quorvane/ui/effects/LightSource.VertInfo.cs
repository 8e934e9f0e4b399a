using System.Numerics;

namespace Quorvane.Ui.Effects;

public sealed partial class LightSource
{
    /// <summary>One pooled fan vertex: its offset from the light (z always 0) and its sort key.</summary>
    public sealed class VertInfo
    {
        public float Angle { get; private set; }

        public Vector3 Position { get; private set; }

        public void Complete(float x, float y)
        {
            Position = new Vector3(x, y, 0f);
            Angle = PseudoAngle(y, x);
        }
    }

    /// <summary>Orders vertices by key, ascending: clockwise from −x.</summary>
    public sealed class AngleComparer : IComparer<VertInfo>
    {
        public static readonly AngleComparer Instance = new();

        private AngleComparer()
        {
        }

        public int Compare(VertInfo? x, VertInfo? y)
        {
            var a = x?.Angle ?? 0f;
            var b = y?.Angle ?? 0f;
            return a > b ? 1 : a < b ? -1 : 0;
        }
    }
}
