using System.Numerics;
using Engine.Core;

namespace Quorvane.Core.Util;

/// <summary>Moving, turning and clearing scene objects and their children.</summary>
public static class SceneObjectExtensions
{
    private const float RadToDeg = 57.29578f;

    public static void SetLocalX(this Transform self, float x)
    {
        var p = self.LocalPosition;
        self.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void SetLocalY(this Transform self, float y)
    {
        var p = self.LocalPosition;
        self.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public static void SetLocalZ(this Transform self, float z)
    {
        var p = self.LocalPosition;
        self.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Sets the z of the world position; x and y stay where they are in the world.</summary>
    public static void SetWorldZ(this Transform self, float z)
    {
        var p = self.Position;
        self.Position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>
    /// Turns about z so that the object's x axis points at <paramref name="target"/>; an object mirrored in x
    /// points its back there instead, so that it faces the target. A target at the object's own place leaves the
    /// rotation as it was, since no direction exists.
    /// </summary>
    public static void LookAt2d(this Transform self, Vector3 target)
    {
        var difference = target - self.Position;
        if (difference == Vector3.Zero)
        {
            return;
        }

        var d = Vector3.Normalize(difference);
        var angle = MathF.Atan2(d.Y, d.X);
        if (self.LossyScale.X < 0)
        {
            angle += 3.1415927f;
        }

        self.Rotation = angle * RadToDeg;
    }

    public static void LookAt2d(this Transform self, Transform other) => self.LookAt2d(other.Position);

    /// <summary>From the last child to the first: detaches it where it stands in the world, then destroys it.</summary>
    public static void DestroyChildren(this Transform self)
    {
        for (var i = self.ChildCount - 1; i >= 0; i--)
        {
            var child = self.GetChild(i);
            child.SetParent(null, worldPositionStays: true);
            EngineObject.Destroy(child.GameObject);
        }
    }

    /// <summary>From the last child to the first: destroys it where it hangs; the children go at the end of the frame.</summary>
    public static void DestroyChildren(this Component self)
    {
        var transform = self.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(transform.GetChild(i).GameObject);
        }
    }

    /// <summary>Calls <paramref name="action"/> on every child's object, from the last child to the first.</summary>
    public static void ForEachChild(this GameObject self, Action<GameObject> action)
    {
        var transform = self.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            action(transform.GetChild(i).GameObject);
        }
    }

    /// <summary>From the last child to the first: calls <paramref name="action"/> with the child's <typeparamref name="T"/>, when it has one.</summary>
    public static void ForEachChildBehavior<T>(this Component self, Action<T> action)
        where T : class
    {
        var transform = self.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var behaviour = transform.GetChild(i).GameObject.GetComponent<T>();
            if (behaviour != null)
            {
                action(behaviour);
            }
        }
    }

    /// <summary>The first listed component on <paramref name="gameObject"/>, or null.</summary>
    public static T? Find<T>(this IReadOnlyList<T> self, GameObject gameObject)
        where T : Component
    {
        for (var i = 0; i < self.Count; i++)
        {
            var item = self[i];
            if (item != null && ReferenceEquals(item.GameObject, gameObject))
            {
                return item;
            }
        }

        return null;
    }

    public static void SetAllSceneObjectsActive<T>(this IReadOnlyList<T> self, bool isActive)
        where T : Component
    {
        for (var i = 0; i < self.Count; i++)
        {
            self[i]?.GameObject.SetActive(isActive);
        }
    }
}
