using Velmora.Platform.Engine;

namespace Velmora.Rewards;

/// <summary>The reward id a reward button offers; recorded on the dispatcher when pressed.</summary>
public class IdSetter : Component
{
    public int ID;

    /// <summary>Press binding, before the rewarded video is asked for.</summary>
    public void GetId()
    {
        var dispatcher = RewardManager.Instance;
        if (dispatcher is not null)
        {
            dispatcher._ID = ID;
        }
    }
}
