using Velmora.Platform.Engine.UI;

namespace Velmora.Track;

/// <summary>One row of the results-time holder.</summary>
#pragma warning disable CS8981 // the results screen binds this name
public class playerdetail
{
    public Text? carname;
    public Text? playername;
    public Text? time;
}
#pragma warning restore CS8981
