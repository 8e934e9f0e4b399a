namespace Quorvane.Core.Platform;

public static partial class PEW
{
    /// <summary>A value with one entry per hardware family.</summary>
    /// <remarks>This build runs as no console family, so every value resolves to its <see cref="Misc"/> entry.</remarks>
    public class ConditionalValue<T>
    {
        public T PC = default!;
        public T Switch = default!;
        public T XboxOne = default!;
        public T XboxOneX = default!;
        public T PS4 = default!;
        public T PS4Pro = default!;
        public T PS5 = default!;
        public T Stadia = default!;
        public T Misc = default!;

        public ConditionalValue()
        {
        }

        /// <summary>A value whose nine entries all hold <paramref name="value"/>.</summary>
        public ConditionalValue(T value)
        {
            PC = Switch = XboxOne = XboxOneX = PS4 = PS4Pro = PS5 = Stadia = Misc = value;
        }

        /// <summary>The entry of the running hardware family.</summary>
        public T Select() => Misc;

        public static implicit operator T(ConditionalValue<T> value) => value.Select();

        public static implicit operator ConditionalValue<T>(T value) => new(value);
    }
}
