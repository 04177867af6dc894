namespace Velmora.Audio;

/// <summary>
/// Sound id. Values 0 to 3 are music tracks (played on the music source), 4 to 16 short
/// effects (played on the effect source).
/// </summary>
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
