/*
 * Names the layers a BurgerTopping can stand for, plate included.
 */
namespace Quorvane.Screens.Tasks.Burger;

public enum BurgerToppingTypes
{
    TopBun = 0,
    BottomBun = 1,
    Lettuce = 2,
    Meat = 3,
    Onion = 4,
    Tomato = 5,
    Plate = 6,
}
