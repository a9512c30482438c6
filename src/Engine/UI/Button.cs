namespace Engine.UI;

/// <summary>
/// A clickable element. A pointer click (press and release over it, not turned into a drag by a
/// parent) or <see cref="Click"/> runs the <see cref="OnClick"/> listeners in the order they were added,
/// when the button is live and interactable (its own flag and every canvas group above).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Click listeners. Copies start empty; add listeners in the created call.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code, as the pointer would; nothing when it is not live or not interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    public virtual void OnPointerClick(PointerEventData e) => Click();
}

/// <summary>
/// An on/off element. Clicking flips <see cref="IsOn"/>; every change runs <see cref="OnValueChanged"/>
/// with the new state. The optional <see cref="Graphic"/> (a check mark) is shown only while on. In a
/// <see cref="ToggleGroup"/> turning one toggle on turns the others off (they report first), and the last one on cannot be
/// switched off unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    private Graphic? graphic;

    /// <summary>The check mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ApplyGraphic();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        if (!value && group != null && !group.AllowSwitchOff && group.IsOnlyOneOn(this) && IsActiveAndEnabled) return;
        isOn = value;
        ApplyGraphic();
        if (value) group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ApplyGraphic()
    {
        if (graphic != null) graphic.Enabled = isOn;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        group?.Register(this);
        ApplyGraphic();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    [NotCopied] private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                t.IsOn = false;
            }
        }
    }

    internal bool IsOnlyOneOn(Toggle t)
    {
        foreach (var o in toggles) if (o != t && o.IsOn) return false;
        return true;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.IsOn) return true;
        return false;
    }

    public void SetAllTogglesOff()
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = old;
    }
}
