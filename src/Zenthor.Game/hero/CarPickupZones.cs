using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Hero;

/// <summary>
/// Gives every parked and moving car of the city a pick-up zone when the gameplay scene starts: a
/// <see cref="detection"/> whose box is a little larger than the car, with the number of its
/// model (1 sedan, 2 hatchback, 3 van, 4 police car, 5 taxi; 6 and 7 the dark sedan and the light
/// hatchback). The coupe lifts as a sedan, the pickup and the delivery truck as a van: the copy
/// takes the street car's own style and size (<see cref="pick_script"/>).
/// </summary>
public sealed class CarPickupZones : Component
{
    public SceneObject? pickButton;

    /// <summary>Room around the car in which the hero can lift it.</summary>
    public float margin = 1.6f;

    [RuntimeOnly]
    public int ZoneCount { get; private set; }

    protected override void Start()
    {
        if (Runtime.Objects.FindComponent<CityBuilder>() is not { } city)
        {
            return;
        }

        foreach (var car in city.ParkedCars)
        {
            AddZone(car);
        }

        foreach (var traffic in city.TrafficCars)
        {
            AddZone(traffic.SceneObject);
        }

        pickButton?.SetActive(false);
    }

    /// <summary>The model number of a car: its body style, with the sedan and the hatchback in two shades; the newer styles share the template of the nearest weight.</summary>
    public static int NumberOf(CarModel model)
    {
        var c = model.BodyColor;
        var dark = (c.R + c.G + c.B) < 0.9f;
        return model.Style switch
        {
            CarStyle.Sedan or CarStyle.Coupe => dark ? 6 : 1,
            CarStyle.Hatchback => dark ? 2 : 7,
            CarStyle.Van or CarStyle.Pickup or CarStyle.DeliveryTruck => 3,
            CarStyle.Police => 4,
            _ => 5,
        };
    }

    private void AddZone(SceneObject car)
    {
        if (car.GetComponent<CarModel>() is not { } model || car.GetComponent<detection>() is not null)
        {
            return;
        }

        var size = CarModel.SizeOf(model.Style);
        var d = car.AddComponent<detection>();
        d.car_No = NumberOf(model);
        d.Pick_Button = pickButton;
        d.zoneSize = size + new Vector3(margin * 2f, 2f, margin * 2f);
        ZoneCount++;
    }
}
