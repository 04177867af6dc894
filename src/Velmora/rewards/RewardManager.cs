using Velmora.Cars;
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;

namespace Velmora.Rewards;

/// <summary>
/// Pays the reward a rewarded advert has earned, by the id the pressed reward button recorded
/// in <see cref="_ID"/>: 0 free cash, 1 the garage's shown car, 2 and 3 cash plus one of the
/// extra-locked mode cards, 5 the cash balance doubled; 4 and any other id nothing. The id is
/// kept after a payout. The dispatcher of the scene created last is the registered one.
/// </summary>
public class RewardManager : Component
{
    /// <summary>The pending reward id.</summary>
    public int _ID;

    public static RewardManager? Instance;

    /// <summary>
    /// The race screen's cash labels (win, lose, pause panels), or null when no race controller
    /// is registered. The race scene registers it.
    /// </summary>
    public static Func<(Text WinPanelCash, Text LosePanelCash, Text PausePanelCash)?>? RaceCashLabels;

    private readonly CashText cashLabel = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The advertising service's report that a rewarded video was watched to the end.</summary>
    public void OnEndRewardedAds()
    {
        switch (_ID)
        {
            case 0:
                {
                    Log("Get Coins");
                    Menu.GiveCoinsreward(World);
                    if (RaceCashLabels?.Invoke() is { } labels)
                    {
                        var text = cashLabel.Of(PlayerPrefs.GetInt(PrefKeys.Cash));
                        labels.WinPanelCash.text = text;
                        labels.LosePanelCash.text = text;
                        labels.PausePanelCash.text = text;
                    }
                    break;
                }
            case 1:
                Log("unlcok Car");
                CarSelection.Instance?.unlockcarreward();
                break;
            case 2:
                Menu.GiveCoinsreward(World);
                LevelSelection.instance?.modeunlock();
                break;
            case 3:
                Menu.GiveCoinsreward(World);
                LevelSelection.instance?.modeunlock2();
                break;
            case 5:
                {
                    // Doubling adds the balance to itself, saturating like every other sum.
                    int doubled = CashBalance.Add(PlayerPrefs, PlayerPrefs.GetInt(PrefKeys.Cash));
                    if (RaceCashLabels?.Invoke() is { } labels)
                    {
                        labels.WinPanelCash.text = cashLabel.Of(doubled);
                    }
                    break;
                }
            default:
                break;
        }
    }
}
