/*
 * Builds the menu controller and the level selection with plain objects in place of the real
 * screens, for tests that call their methods directly. MenuFixture creates the world, lets the
 * caller adjust it, builds both components and runs one frame, so a test starts after the menu has
 * set itself up. SelectionFixture is also used alone by tests that need no menu.
 */
using Velmora.Audio;
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

/// <summary>A menu controller with stand-in screens and a disabled level selection beside it.</summary>
internal sealed class MenuFixture
{
    /// <summary>
    /// The callback runs before the sound manager and the menu exist, so services or a time scale
    /// set there are in place when the menu starts.
    /// </summary>
    public MenuFixture(Dictionary<string, int>? prefs = null, Action<TestWorld>? before = null)
    {
        T = new TestWorld(prefs);
        before?.Invoke(T);
        var w = T.World;
        Sound = TestKit.AddSoundManager(w);
        T.Build(() =>
        {
            var scripts = w.CreateObject("scripts");
            Selection = SelectionFixture.Add(w, scripts);
            Menu = new Menu
            {
                mainMenu = w.CreateObject("MainMenu"),
                levelSelection = w.CreateObject("LevelSelectionScreen"),
                carSelection = w.CreateObject("CarSelectionScreen"),
                settings = w.CreateObject("Settings"),
                exitPanel = w.CreateObject("Exit"),
                scripts = scripts,
                cashText = TestKit.Label(w, "Cash"),
                unlockpanel = w.CreateObject("Unlock"),
            };
            // These screens are hidden before Menu is added, which leaves the main menu as the
            // screen on show.
            Menu.levelSelection.SetActive(false);
            Menu.carSelection.SetActive(false);
            Menu.settings.SetActive(false);
            Menu.exitPanel.SetActive(false);
            w.CreateObject("Menu").Add(Menu);
        });
        T.Step();
    }

    public TestWorld T { get; }
    public SoundManager Sound { get; }
    /// <summary>
    /// The setters are private and the values start as null! because both properties are assigned
    /// inside the lambda given to Build, where a property without a setter could not be assigned.
    /// </summary>
    public Menu Menu { get; private set; } = null!;
    public LevelSelection Selection { get; private set; } = null!;
}

/// <summary>A level selection with stand-in layers, panels and two lock overlays.</summary>
internal static class SelectionFixture
{
    public static LevelSelection Add(World w, GameObject host)
    {
        var selection = new LevelSelection
        {
            raceMode = w.CreateObject("RaceLevels"),
            timeMode = w.CreateObject("TimeLevels"),
            checkPointMode = w.CreateObject("CheckPointLevels"),
            championLeagueMode = w.CreateObject("ChampionLeagueLevels"),
            levelSelection = w.CreateObject("Levels"),
            ModeSelection = w.CreateObject("Modes"),
            modelocks = [w.CreateObject("Lock0"), w.CreateObject("Lock1")],
            _casH = TestKit.Label(w, "CashA"),
            _cash = TestKit.Label(w, "CashB"),
        };
        selection.ModeSelection.SetActive(false);
        selection.levelSelection.SetActive(false);
        // Disabled before it is added to the host, so it does not activate until a test or the
        // menu enables it.
        selection.enabled = false;
        host.Add(selection);
        return selection;
    }

    public static Text[] Labels(LevelSelection s) => [s._casH, s._cash];
}
