using Engine;
using Engine.UI;

/// <summary>
/// A focused-button look: the flag <see cref="selected"/> for the button on the same object. The look itself
/// (normal and selected sprites, a spinning animation, a sound on selection) comes with the image, animator
/// and arena sound components; nothing in the app sets the flag.
/// </summary>
public class NavigatorButton : Component
{
    private Button? _button;
    private bool _selected;

    public Button? button
    {
        get
        {
            if (!Alive(_button)) _button = GetComponent<Button>();
            return _button;
        }
    }

    public bool selected
    {
        get => _selected;
        set => _selected = value;
    }
}
