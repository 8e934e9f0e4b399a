using Engine.Core;
using Engine.Diagnostics;

namespace Quorvane.Core.Pooling;

/// <summary>
/// Clones one template and keeps the clones as its idle children, handing the newest idle one out on request
/// (last in, first out). It fills itself with <see cref="PoolSize"/> clones at once and then grows by one per
/// request it cannot serve; it never shrinks and never destroys its own clones.
/// </summary>
public class ObjectPoolBehavior : IObjectPool
{
    private readonly List<PoolableBehavior> _inactiveChildren = [];
    private readonly List<PoolableBehavior> _activeChildren = [];
    private readonly List<PoolableBehavior> _reclaimBuffer = [];
    private int _childIndex;

    /// <summary>Clones made at once when the pool is filled; at least 1.</summary>
    public int PoolSize { get; set; } = 20;

    /// <summary>The template cloned; its root must carry a <see cref="PoolableBehavior"/>.</summary>
    public Template? Blueprint { get; set; }

    /// <summary>Fill the pool from <see cref="Blueprint"/> when it is created.</summary>
    public bool AutoInit { get; set; }

    /// <summary>Unparent a clone when it is handed out.</summary>
    public bool DetachOnGet { get; set; }

    public override int InUse => _activeChildren.Count;

    public override int NotInUse => _inactiveChildren.Count;

    /// <summary>Items handed out, in the order they were handed out.</summary>
    public IReadOnlyList<PoolableBehavior> ActiveChildren => _activeChildren;

    /// <summary>Idle items; the last is the next handed out.</summary>
    public IReadOnlyList<PoolableBehavior> InactiveChildren => _inactiveChildren;

    public override T? Get<T>()
        where T : class
    {
        PoolableBehavior item;
        lock (_inactiveChildren)
        {
            if (_inactiveChildren.Count == 0)
            {
                if (_activeChildren.Count > 0)
                {
                    CreateOneInactive(RequireBlueprint());
                }
                else
                {
                    InitPool(RequireBlueprint());
                }
            }

            if (_inactiveChildren.Count == 0)
            {
                throw new InvalidOperationException($"Pool '{Name}' has a size of {PoolSize} and cannot fill itself.");
            }

            item = _inactiveChildren[^1];
            _inactiveChildren.RemoveAt(_inactiveChildren.Count - 1);
            _activeChildren.Add(item);
            item.PoolIndex = _childIndex++;
            if (_childIndex > PoolSize)
            {
                _childIndex = 0;
            }
        }

        if (DetachOnGet)
        {
            item.Transform.SetParent(null, worldPositionStays: false);
        }

        item.GameObject.SetActive(true);
        item.Reset();
        return item as T;
    }

    public override void Reclaim(PoolableBehavior obj)
    {
        if (!Exists(this))
        {
            DefaultPool.Instance.Reclaim(obj);
            return;
        }

        obj.GameObject.SetActive(false);
        obj.Transform.SetParent(Transform);
        lock (_inactiveChildren)
        {
            if (_activeChildren.Remove(obj))
            {
                _inactiveChildren.Add(obj);
            }
            else if (_inactiveChildren.Contains(obj))
            {
                Log.Warning("ObjectPoolBehavior: :| Something was reclaimed without being gotten");
            }
            else
            {
                Log.Warning("ObjectPoolBehavior: Destroying this thing I don't own");
                Destroy(obj.GameObject);
            }
        }
    }

    /// <summary>Gives back the item held longest; with none in use, fills the pool with another batch instead.</summary>
    public void ReclaimOldest()
    {
        if (_activeChildren.Count > 0)
        {
            Reclaim(_activeChildren[0]);
        }
        else
        {
            InitPool(RequireBlueprint());
        }
    }

    /// <summary>Gives back every item that is in use now.</summary>
    public void ReclaimAll()
    {
        // A reused copy: reclaiming edits the list being walked.
        _reclaimBuffer.Clear();
        _reclaimBuffer.AddRange(_activeChildren);
        foreach (var item in _reclaimBuffer)
        {
            Reclaim(item);
        }

        _reclaimBuffer.Clear();
    }

    /// <summary>Makes <see cref="PoolSize"/> idle clones of <paramref name="template"/>.</summary>
    public void InitPool(Template template)
    {
        AutoInit = false;
        for (var i = 0; i < PoolSize; i++)
        {
            CreateOneInactive(template);
        }
    }

    /// <summary>Makes one idle clone of <paramref name="template"/> owned by this pool.</summary>
    public void CreateOneInactive(Template template)
    {
        var clone = World.Templates.Instantiate(template);
        var item = clone.GetComponent<PoolableBehavior>();
        if (item == null)
        {
            Destroy(clone);
            throw new InvalidOperationException($"Template '{template.Name}' has no poolable item on its root.");
        }

        clone.Transform.SetParent(Transform);
        clone.SetActive(false);
        item.OwnerPool = this;
        _inactiveChildren.Add(item);
    }

    /// <summary>The creation step: a pool set to fill itself does so now.</summary>
    protected virtual void OnCreated()
    {
        if (AutoInit)
        {
            InitPool(RequireBlueprint());
        }
    }

    protected override void Awake()
    {
        base.Awake();
        OnCreated();
    }

    private Template RequireBlueprint() =>
        Blueprint ?? throw new InvalidOperationException($"Pool '{Name}' has no blueprint.");
}
