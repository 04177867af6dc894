namespace Velmora.Frontend;

/// <summary>The screens of the menu scene that <see cref="Menu"/> switches between.</summary>
public enum MenuType
{
    MainMenu = 0,
    LevelSelection = 1,
    CarSelection = 2,

    /// <summary>Never passed: the settings panel is shown and hidden on its own.</summary>
    Settings = 3,
}
