using Velmora.Audio;
using Velmora.Platform.Cinematics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Race;

/// <summary>
/// The game's side of the intro cutscene: the three intro cameras look at the player's car from
/// 1 s on; the cutscene's marks play 3, 2, 1, go; its end (<see cref="Go"/>) hands over to the
/// chase camera and releases every car.
/// </summary>
public class TimeLineScript : Component
{
    /// <summary>Seconds after start at which the intro cameras take the player's car as their target.</summary>
    public const float TargetDelay = 1f;

    public VirtualCamera? cam1;
    public VirtualCamera? cam2;
    public VirtualCamera? cam3;

    /// <summary>Intro-only content, hidden when the race starts.</summary>
    public GameObject? obj;

    /// <summary>The intro's camera object, hidden when the race starts.</summary>
    public GameObject? cam;

    protected override void Start() => Invoke(SetTarget, TargetDelay);

    private void SetTarget()
    {
        Log("AAA");
        var target = GameManager.instance?.playerCar_inScene?.transform;
        if (cam1 is not null)
        {
            cam1.lookAt = target;
        }
        if (cam2 is not null)
        {
            cam2.lookAt = target;
        }
        if (cam3 is not null)
        {
            cam3.lookAt = target;
        }
    }

    /// <summary>The cutscene's end: chase view on, intro off, race started.</summary>
    public void Go()
    {
        var race = GameManager.instance ?? throw new InvalidOperationException("the intro ended without a race controller");
        var chaseObject = race.chaseCamera?.gameObject;
        chaseObject?.SetActive(true);
        cam?.SetActive(false);
        var chase = chaseObject?.GetComponent<ChaseCamera>();
        var car = race.playerCar_inScene?.GetComponent<CarController>();
        if (chase is not null && car is not null)
        {
            car.SetCameraDistance(chase.distance);
        }
        race.State.Start();
        race.StartGame();
        obj?.SetActive(false);
    }

    public void CountDown3() => SoundManager.instance?.PlayAudioClip(Effects.Three);

    public void CountDown2() => SoundManager.instance?.PlayAudioClip(Effects.Two);

    public void CountDown1() => SoundManager.instance?.PlayAudioClip(Effects.One);

    public void CountDownGo() => SoundManager.instance?.PlayAudioClip(Effects.Go);
}
