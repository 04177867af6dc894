using Velmora.Platform.Engine;

namespace Velmora.Content.UI;

/// <summary>The game's colours and type sizes, in one place: the menus' here, the race screen's in <see cref="Hud"/>.</summary>
public static class UiTheme
{
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.12f, 0.92f);
    public static readonly Color Panel = new(0.1f, 0.12f, 0.22f, 0.95f);
    public static readonly Color PanelLight = new(0.17f, 0.2f, 0.34f, 0.95f);
    public static readonly Color Accent = new(1f, 0.62f, 0.12f);
    public static readonly Color Primary = new(0.16f, 0.55f, 0.95f);
    public static readonly Color Good = new(0.2f, 0.75f, 0.35f);
    public static readonly Color Danger = new(0.85f, 0.25f, 0.25f);
    public static readonly Color Muted = new(0.35f, 0.38f, 0.5f);
    public static readonly Color Text = new(0.96f, 0.97f, 1f);
    public static readonly Color TextDim = new(0.7f, 0.75f, 0.88f);
    public static readonly Color Dark = new(0.04f, 0.04f, 0.07f);
    /// <summary>
    /// Black at 0.7 leaves about 30% of what lies behind a modal panel; the Hud one, at 0.55,
    /// leaves 45%.
    /// </summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.7f);
    public static readonly Color Gold = new(1f, 0.84f, 0.2f);

    /// <summary>
    /// The sizes and the radius must stay const: UiBuilder uses several as default parameter
    /// values, which static readonly fields cannot be.
    /// </summary>
    public const int Title = 64;
    public const int Heading = 36;
    public const int Body = 24;
    public const int ButtonText = 26;
    public const float Radius = 14f;

    /// <summary>Big bold labels (titles, headings, the big numbers) take the display face; the rest DejaVu Sans.</summary>
    public static bool UsesDisplayFace(int fontSize, bool bold) => bold && fontSize >= Heading;

    /// <summary>
    /// The race screen's variant: deeper navy glass panels, a redder accent, gold for places,
    /// the boost blue. Text is the menus' <see cref="Text"/>.
    /// </summary>
    public static class Hud
    {
        /// <summary>
        /// Names repeated in this class hide the menus' ones inside it, so callers must write Hud
        /// to get the race colours.
        /// </summary>
        public static readonly Color Panel = new(0.05f, 0.07f, 0.13f, 0.82f);
        public static readonly Color PanelSolid = new(0.06f, 0.08f, 0.15f, 0.95f);
        /// <summary>
        /// FramedPanel fills the whole panel with this and insets the face by 2 units; a
        /// translucent face also lets some of it through.
        /// </summary>
        public static readonly Color PanelEdge = new(0.22f, 0.3f, 0.5f, 0.9f);
        public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
        public static readonly Color Accent = new(1f, 0.55f, 0.1f);
        public static readonly Color Boost = new(0.2f, 0.8f, 1f);
        public static readonly Color BoostDark = new(0.06f, 0.2f, 0.3f, 0.9f);
        public static readonly Color Gold = new(1f, 0.82f, 0.22f);
        public static readonly Color Muted = new(0.68f, 0.74f, 0.86f);
        public static readonly Color Good = new(0.22f, 0.74f, 0.38f);
        public static readonly Color Bad = new(0.86f, 0.22f, 0.22f);
        public static readonly Color Neutral = new(0.24f, 0.32f, 0.52f);
    }
}
