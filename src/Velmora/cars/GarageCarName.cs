using Velmora.Content.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Cars;

/// <summary>Shows the catalogue name of the car on the garage stand.</summary>
public sealed class GarageCarName : Component
{
    public CarSelection garage = null!;
    public Text label = null!;

    private int shown = -1;

    protected override void Update()
    {
        int car = garage.currentCar;
        if (car != shown && car >= 0 && car < CarCatalog.Count)
        {
            shown = car;
            label.text = CarCatalog.Cars[car].Name;
        }
    }
}
