using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>
/// The catalogue of hats, skins and pets: an id is an index into its list. Filled once from the drawn content when
/// it wakes and never changed; ids from the network or the preferences only ever pass through the lookups here,
/// which fall back rather than index out of range.
/// </summary>
public sealed class HatManager : DestroyableSingleton<HatManager>
{
    public const uint NoId = uint.MaxValue;

    private static readonly Comparison<(int Order, string Name, int Index)> BySortKeys = static (a, b) =>
    {
        var order = b.Order.CompareTo(a.Order);
        if (order != 0)
        {
            return order;
        }

        var name = string.CompareOrdinal(a.Name, b.Name);
        return name != 0 ? name : a.Index.CompareTo(b.Index);
    };

    // Filled as it is made rather than when it wakes: one made while a scene or template is being built wakes only
    // after the build, and the build already looks items up.
    public HatManager()
    {
        DontDestroy = true;
        var art = CosmeticArt.Instance;
        Fill(art.Hats, art.Skins, art.Pets);
        DefaultHatShader = art.DefaultHatShader;
    }

    public List<HatBehaviour> AllHats { get; } = [];

    public List<SkinData> AllSkins { get; } = [];

    public List<PetData> AllPets { get; } = [];

    public HatBehaviour NoneHat { get; private set; } = CosmeticArt.NoneHat;

    public HatMaterial DefaultHatShader { get; private set; }

    public HatBehaviour GetHatById(uint hatId) => hatId < (uint)AllHats.Count ? AllHats[(int)hatId] : NoneHat;

    public SkinData GetSkinById(uint skinId) => skinId < (uint)AllSkins.Count ? AllSkins[(int)skinId] : AllSkins[0];

    public PetData GetPetById(uint petId) => petId < (uint)AllPets.Count ? AllPets[(int)petId] : AllPets[0];

    public uint GetIdFromHat(HatBehaviour hat) => IndexOf(AllHats, hat);

    public uint GetIdFromSkin(SkinData skin) => IndexOf(AllSkins, skin);

    /// <summary>The first pet record whose idle clip the pet plays, so a pet made from a record names that record.</summary>
    public uint GetIdFromPet(PetBehaviour pet)
    {
        for (var i = 0; i < AllPets.Count; i++)
        {
            if (ReferenceEquals(AllPets[i].IdleClip, pet.IdleClip))
            {
                return (uint)i;
            }
        }

        return NoId;
    }

    /// <summary>All hats by <see cref="HatBehaviour.Order"/> (highest first), then by name; equal keys keep list order.</summary>
    public HatBehaviour[] GetSortedHats() => Sorted(AllHats, static h => (h.Order, h.Name));

    public SkinData[] GetSortedSkins() => Sorted(AllSkins, static s => (s.Order, s.Name));

    public PetData[] GetAllPets() => [.. AllPets];

    /// <summary>Shows the skin's still picture on <paramref name="renderer"/>.</summary>
    public void SetSkin(SpriteRenderer renderer, uint skinId)
    {
        var skin = GetSkinById(skinId);
        if (skin != null)
        {
            PlayerSprites.Show(renderer, skin.IdleFrame);
        }
    }

    /// <summary>Replaces the catalogue's content; tests use it to check the lookups against lists of their own.</summary>
    public void Fill(IEnumerable<HatBehaviour> hats, IEnumerable<SkinData> skins, IEnumerable<PetData> pets, HatBehaviour? noneHat = null)
    {
        AllHats.Clear();
        AllHats.AddRange(hats);
        AllSkins.Clear();
        AllSkins.AddRange(skins);
        AllPets.Clear();
        AllPets.AddRange(pets);
        if (AllSkins.Count == 0 || AllPets.Count == 0)
        {
            throw new ArgumentException("The catalogue needs at least one skin and one pet.");
        }

        NoneHat = noneHat ?? CosmeticArt.NoneHat;
    }

    private static uint IndexOf<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return (uint)i;
            }
        }

        return NoId;
    }

    private static T[] Sorted<T>(List<T> list, Func<T, (int Order, string Name)> keys)
    {
        var entries = new (int Order, string Name, int Index)[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var (order, name) = keys(list[i]);
            entries[i] = (order, name, i);
        }

        Array.Sort(entries, BySortKeys);
        var result = new T[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            result[i] = list[entries[i].Index];
        }

        return result;
    }
}
