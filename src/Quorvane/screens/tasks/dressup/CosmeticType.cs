namespace Quorvane.Screens.Tasks.DressUp;

/// <summary>The mannequin slot an item fits; <see cref="Skin"/> is the outfit.</summary>
public enum CosmeticType
{
    Hat = 0,
    Accessory = 1,
    Skin = 2,
}
