using Engine.Core;

namespace Quorvane.Core.Platform;

public static partial class PEW
{
    /// <summary>The hardware family and performance tier the game runs as.</summary>
    public static class Hardware
    {
        private static readonly WorldLocal<HardwareType> CurrentType = new(GetHardwareType);
        private static readonly WorldLocal<int> CurrentTier = new(GetHardwareTier);

        /// <summary>The hardware families of the shipped builds.</summary>
        public enum HardwareType
        {
            PC = 0,
            Switch = 1,
            XboxOne = 2,
            XboxScarlett = 3,
            PS4 = 4,
            PS5 = 5,
            Stadia = 6,
            Unknown = 7,
        }

        /// <summary>The running hardware family; <see cref="HardwareType.Unknown"/> until set.</summary>
        public static HardwareType Type
        {
            get => CurrentType.Value;
            set => CurrentType.Value = value;
        }

        /// <summary>The hardware's performance tier; 4 until set.</summary>
        public static int Tier
        {
            get => CurrentTier.Value;
            set => CurrentTier.Value = value;
        }

        /// <summary>The family this build detects: it runs as no console family.</summary>
        public static HardwareType GetHardwareType() => HardwareType.Unknown;

        public static int GetHardwareTier() => 4;
    }
}
