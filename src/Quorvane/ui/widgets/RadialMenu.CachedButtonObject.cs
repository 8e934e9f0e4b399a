using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Widgets;

public sealed partial class RadialMenu
{
    /// <summary>One slice object: its label, button, click area and icon, kept for reuse across pages.</summary>
    public sealed class CachedButtonObject
    {
        public required TextRenderer Tr { get; init; }

        /// <summary>The object's first child, which carries the label.</summary>
        public required Transform TextHandle { get; init; }

        public required GameObject SceneObject { get; init; }

        public required PassiveButton Button { get; init; }

        public ButtonRolloverHandler? RolloverHandler { get; init; }

        public required PointerArea ButtonCollider { get; init; }

        public bool IsNew { get; set; } = true;

        public List<Vector2> ColliderPoints { get; } = [];

        public int ButtonIndex { get; init; }

        public SpriteRenderer? IconSR { get; init; }

        public Vector3 BaseTextPos { get; init; }

        /// <summary>The label's font size as made; a label too wide for its slice is drawn smaller.</summary>
        public float BaseFontSize { get; init; }

        /// <summary>Unit vector from the centre towards the slice's label anchor.</summary>
        public Vector2 ButtonDir { get; set; }

        /// <summary>Shows the icon beside the label, the label moved outwards and the icon inwards along the slice.</summary>
        public void AddIcon(ProceduralSprite sprite)
        {
            if (IconSR == null)
            {
                return;
            }

            IconSR.GameObject.SetActive(true);
            IconSR.Sprite = sprite;
            var local = TextHandle.LocalPosition;
            var flat = new Vector2(local.X, local.Y);
            var d = flat.LengthSquared() > 0f ? Vector2.Normalize(flat) : Vector2.Zero;
            var o = float.Lerp(0.35f, 0.15f, Math.Clamp(MathF.Abs(local.Y), 0f, 1f));
            Tr.Transform.LocalPosition = BaseTextPos + new Vector3(o * d, 0f);
            IconSR.Transform.LocalPosition = new Vector3(-o * d, IconSR.Transform.LocalPosition.Z);
        }

        public void ResetIcon()
        {
            if (IconSR != null)
            {
                IconSR.GameObject.SetActive(false);
            }

            Tr.Transform.LocalPosition = BaseTextPos;
        }
    }
}
