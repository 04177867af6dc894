/*
 * Carries interface input to the code that reacts to it. Controls implement the pointer interfaces
 * and read the PointerEventData they are handed; Button and Slider then invoke a UIEvent, which
 * runs its bound actions before returning. Keyboard submit reaches a button's actions without any
 * pointer event.
 */
using System.Numerics;

namespace Velmora.Platform.Engine.UI;

/// <summary>A list of bound actions, called in order (the scene's button and event bindings).</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = [];

    public int Count => listeners.Count;

    public void AddListener(Action a) => listeners.Add(a);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Count is re-read each pass, so an action may change the list: one added now still runs,
        // and clearing ends the loop.
        for (int i = 0; i < listeners.Count; i++)
        {
            listeners[i]();
        }
    }
}

/// <summary>A list of bound actions taking a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int Count => listeners.Count;

    public void AddListener(Action<T> a) => listeners.Add(a);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Calls can nest: if the first of two slider listeners answers 0.7 by setting 0.5, the
        // second hears 0.5, then 0.7.
        for (int i = 0; i < listeners.Count; i++)
        {
            listeners[i](value);
        }
    }
}

/// <summary>A pointer event: position in canvas units; id −1 for the mouse.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public int pointerId { get; internal set; } = -1;
    public GameObject? pointerPress { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>
/// Slider clamps the position to its rectangle, so dragging past an end holds that end's value.
/// </summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
