using Engine;
using Engine.UI;

/// <summary>
/// An optional look for a focused button: the image shows the selected sprite and the animator spins ("Rot")
/// while <see cref="selected"/> is set; selecting also plays the arena's selection sound. Nothing in the app
/// sets the flag.
/// </summary>
public class NavigatorButton : Component
{
    /// <summary>The arena's sound effect played when a button becomes selected.</summary>
    public const int SelectSoundId = 10;

    /// <summary>
    /// Plays an arena sound effect (id, volume); whoever owns the arena's sound player sets it. Until then,
    /// and from the start of every run, a selection is silent.
    /// </summary>
    public static Action<int, float>? PlayArenaSound;

    static NavigatorButton() => EngineStatics.Register(() => PlayArenaSound = null);

    public Image? imgButton;
    public Sprite? spNormal, spSelected;
    public Animator? animator;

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
        set
        {
            _selected = value;
            if (imgButton != null) imgButton.Sprite = value ? spSelected : spNormal;
            if (animator != null)
            {
                animator.Speed = value ? 1f : 0f;
                if (value) animator.Play("Rot");
            }
            if (value) PlayArenaSound?.Invoke(SelectSoundId, 1f);
        }
    }
}
