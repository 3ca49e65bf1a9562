namespace Zenthor.Game.Play.City;

/// <summary>Body styles of the city's cars.</summary>
public enum CarStyle
{
    Sedan,
    Hatchback,
    Van,
    Police,
    Taxi,
    Pickup,
    Coupe,
    DeliveryTruck,
}
