using Velmora.Content.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Track;

namespace Velmora.Content.Race;

/// <summary>The five rows of the results board (driver, car, time), shared by the finish line of every level.</summary>
public sealed class ResultsBoard
{
    public const int Rows = 5;

    public ResultsBoard(GameObject root, Text[] drivers, Text[] cars, Text[] times)
    {
        if (drivers.Length != Rows || cars.Length != Rows || times.Length != Rows)
        {
            throw new ArgumentException($"the results board has {Rows} rows");
        }
        Root = root;
        Drivers = drivers;
        Cars = cars;
        Times = times;
    }

    /// <summary>The board's panel.</summary>
    public GameObject Root { get; }

    public Text[] Drivers { get; }
    public Text[] Cars { get; }
    public Text[] Times { get; }

    /// <summary>Points a finish line's rows at this board.</summary>
    public void BindTo(FinishScript line)
    {
        line.rowColor = UiTheme.Text;
        line.playerRowColor = UiTheme.Hud.Gold;
        (line.p1name, line.car1name, line.time1) = (Drivers[0], Cars[0], Times[0]);
        (line.p2name, line.car2name, line.time2) = (Drivers[1], Cars[1], Times[1]);
        (line.p3name, line.car3name, line.time3) = (Drivers[2], Cars[2], Times[2]);
        (line.p4name, line.car4name, line.time4) = (Drivers[3], Cars[3], Times[3]);
        (line.p5name, line.car5name, line.time5) = (Drivers[4], Cars[4], Times[4]);
    }
}
