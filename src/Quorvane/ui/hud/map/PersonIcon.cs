/*
 * Supplies the person marker of the admin map: the blueprint builds a sprite at 0.3 scale with
 * this poolable component, and each counted room's pool makes its icons from it.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;

namespace Quorvane.Ui.Hud.Map;

/// <summary>One person of an admin count; pooled per counted room.</summary>
public sealed class PersonIcon : PoolableBehavior
{
    public static Template Blueprint() => new("admin person icon", () =>
    {
        var go = new GameObject("Person");
        go.AddComponent<PersonIcon>();
        go.AddComponent<SpriteRenderer>().Sprite = MapArt.Person;
        go.Transform.LocalScale = new System.Numerics.Vector3(0.3f, 0.3f, 1f);
        return go;
    });
}
