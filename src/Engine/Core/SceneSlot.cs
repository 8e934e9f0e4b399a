namespace Engine.Core;

/// <summary>
/// Which scene object fills a role in each world (the camera that follows the player, the HUD in front), claimed
/// and released by the object as it comes and goes with its scene. The object never registers itself as a service:
/// the composition root binds the world's service to the slot, so the list of what a world offers stays in one place.
/// </summary>
public sealed class SceneSlot<T>
    where T : class
{
    private readonly WorldLocal<T?> _holder = new();

    /// <summary>The holder in <paramref name="world"/>, or null while none has claimed it.</summary>
    public T? In(World world) => _holder.Get(world);

    /// <summary>Makes <paramref name="holder"/> the one filling the role in <paramref name="world"/>.</summary>
    public void Claim(World world, T holder) => _holder.Set(world, holder);

    /// <summary>Empties the slot of <paramref name="world"/> if <paramref name="holder"/> still fills it; a later claimant keeps it.</summary>
    public void Release(World world, T holder)
    {
        if (ReferenceEquals(_holder.Get(world), holder))
        {
            _holder.Set(world, null);
        }
    }
}
