namespace Velmora.Platform.Engine.UI;

/// <summary>A drawn user-interface element. Ray-cast targets take the pointer; the topmost wins.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;
    public virtual bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>An image: a sprite (or a plain colour), optionally filled to a fraction.</summary>
public sealed class Image : Graphic
{
    private float m_fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public Material? material { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fill origin: 0 starts left/bottom (radial: top); 1 starts right/top.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Corner radius in canvas units for a plain-colour image.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Fraction shown when <see cref="type"/> is Filled, held within 0…1.</summary>
    public float fillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    private string m_text = "";

    public Text() => raycastTarget = false;

    /// <summary>Bumped whenever the text changes, so drawing can cache its layout.</summary>
    public int Version { get; private set; }

    public string text
    {
        get => m_text;
        set
        {
            value ??= "";
            if (!ReferenceEquals(value, m_text) && value != m_text)
            {
                m_text = value;
                Version++;
            }
        }
    }

    public int fontSize { get; set; } = 24;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }

    /// <summary>Draws a dark outline for legibility over the 3D view.</summary>
    public bool outline { get; set; }

    /// <summary>
    /// Drawn in the display face (titles and big numbers) where the window has one and the text
    /// is Latin; otherwise in the body face, bold or not as <see cref="bold"/> says.
    /// </summary>
    public bool display { get; set; }
}
