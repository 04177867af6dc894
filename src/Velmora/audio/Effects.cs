namespace Velmora.Audio;

/// <summary>Sound id: 0–3 are music tracks (music source), 4–16 short effects (effect source).</summary>
public enum Effects
{
    MainMenu = 0,
    GamePlay = 1,
    LevelComplete = 2,
    LevelFail = 3,
    Click = 4,
    Purchased = 5,
    Boost = 6,
    SelectMode = 7,
    NextCar = 8,
    Ok = 9,
    StartRace = 10,
    NextLevel = 11,
    Three = 12,
    Two = 13,
    One = 14,
    Go = 15,
    CarCollide = 16,
}
