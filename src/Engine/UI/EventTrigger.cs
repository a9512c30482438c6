namespace Engine.UI;

/// <summary>The pointer events an <see cref="EventTrigger"/> entry can answer.</summary>
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
}

/// <summary>
/// Runs listeners on pointer events of its object, without a button. Entries can be added at any time (also
/// at run time, by code that finds the object without one); each entry names its event and holds its
/// listeners. Events reach it like any pointer handler: hit-tested on the object's graphics in drawing order,
/// delivered to the nearest object at or above the hit that handles them. Every entry of the event runs, in the
/// order the entries were added; copies start with no entries.
/// </summary>
public sealed class EventTrigger : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>One event and its listeners.</summary>
    public sealed class Entry
    {
        public EventTriggerType EventId { get; set; }
        public UIEvent<PointerEventData> Callback { get; } = new();
    }

    [NotCopied] private readonly List<Entry> triggers = new();

    public List<Entry> Triggers => triggers;

    /// <summary>Adds an entry for the event with one listener and returns it.</summary>
    public Entry Add(EventTriggerType eventId, Action<PointerEventData> listener)
    {
        var entry = new Entry { EventId = eventId };
        entry.Callback.AddListener(listener);
        triggers.Add(entry);
        return entry;
    }

    private void Run(EventTriggerType id, PointerEventData e)
    {
        // By index: a listener that adds an entry does not break the walk (the new one runs from the next event).
        int count = triggers.Count;
        for (int i = 0; i < count && i < triggers.Count; i++)
        {
            if (triggers[i].EventId == id) triggers[i].Callback.Invoke(e);
        }
    }

    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);
    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);
}
