namespace Velmora.Platform.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>An element that takes input while interactable and shows hover and pressed states.</summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable { get; set; } = true;
    public Color normalColor { get; set; } = Color.white;
    public Color highlightedColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Color pressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Color disabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Keys and the gamepad can give this control the focus (off for the race's driving controls).</summary>
    public bool navigable { get; set; } = true;

    /// <summary>Takes the focus when its screen or panel opens (the screen's main action).</summary>
    public bool focusOnOpen { get; set; }

    /// <summary>Escape and pad B press this control while it is reachable (close, back, exit).</summary>
    public bool cancels { get; set; }

    /// <summary>
    /// A selector's step: with the focus here, Left and Right (d-pad, stick) call it with -1 or +1
    /// to change the value instead of moving the focus. Null for a plain control.
    /// </summary>
    public Action<int>? stepValue { get; set; }

    /// <summary>Where Up, Down, Left and Right move the focus from here, when set and reachable (else the nearest control that way).</summary>
    public Selectable? navigateUp { get; set; }

    public Selectable? navigateDown { get; set; }

    public Selectable? navigateLeft { get; set; }

    public Selectable? navigateRight { get; set; }

    protected bool hovered;
    protected bool pressed;

    public SelectionState state =>
        !interactable ? SelectionState.Disabled : pressed ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>Tint for the element's graphic in its current state.</summary>
    public Color StateTint => state switch
    {
        SelectionState.Disabled => disabledColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Highlighted => highlightedColor,
        _ => normalColor,
    };

    public virtual void OnPointerEnter(PointerEventData eventData) => hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        pressed = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => pressed = interactable;

    public virtual void OnPointerUp(PointerEventData eventData) => pressed = false;

    /// <summary>Enter, Space or pad A on the focused control (and Escape on a cancel control).</summary>
    public virtual void OnSubmit()
    {
    }

    protected override void OnDisable()
    {
        hovered = false;
        pressed = false;
    }
}

/// <summary>A button: a click while interactable calls the bound actions in order.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    public override void OnSubmit() => Press();

    private void Press()
    {
        if (interactable && isActiveAndEnabled)
        {
            onClick.Invoke();
        }
    }
}

/// <summary>A slider: a value held within its range, set by dragging along its rectangle.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float m_value;
    private float m_minValue;
    private float m_maxValue = 1f;

    public UIEvent<float> onValueChanged { get; } = new();
    public bool wholeNumbers { get; set; }
    public Color fillColor { get; set; } = new(0.2f, 0.75f, 1f);
    public Color backgroundColor { get; set; } = new(0.1f, 0.1f, 0.15f, 0.85f);
    public bool showHandle { get; set; } = true;

    public float minValue
    {
        get => m_minValue;
        set
        {
            m_minValue = value;
            m_value = Clamp(m_value);
        }
    }

    public float maxValue
    {
        get => m_maxValue;
        set
        {
            m_maxValue = value;
            m_value = Clamp(m_value);
        }
    }

    public float value
    {
        get => m_value;
        set
        {
            var v = Clamp(value);
            if (v != m_value)
            {
                m_value = v;
                onValueChanged.Invoke(v);
            }
        }
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float normalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    /// <summary>Sets the value without calling the bound actions.</summary>
    public void SetValueWithoutNotify(float v) => m_value = Clamp(v);

    private float Clamp(float v)
    {
        if (float.IsNaN(v))
        {
            v = minValue;
        }
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData e)
    {
        if (!interactable)
        {
            return;
        }
        var rt = GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }
        var r = rt.WorldRect;
        float t = r.width > 0 ? Math.Clamp((e.position.X - r.x) / r.width, 0f, 1f) : 0f;
        value = minValue + (maxValue - minValue) * t;
    }
}

/// <summary>Clips the element's descendants to its rectangle.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own image is drawn.</summary>
    public bool showMaskGraphic { get; set; } = true;
}
