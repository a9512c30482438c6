using Engine.Hosting;
using Engine.Input;

namespace Engine.UI;

public enum InputLineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

/// <summary>
/// A text entry box. It takes typed text while focused: clicking it (or <see cref="ActivateInputField"/>)
/// gives it the focus and selects it; pressing elsewhere, or selecting another element, takes the focus
/// away. While focused, typed characters go in at the caret; Backspace and Delete remove a character
/// before or after it; Left, Right, Home and End move it; Return (or keypad Enter) ends the edit of a
/// single-line field (<see cref="OnSubmit"/> then <see cref="OnEndEdit"/>, focus dropped), or inserts a line
/// break in a new-line multi-line field. Every change of the text runs <see cref="OnValueChanged"/>.
/// The <see cref="TextComponent"/> shows the text (rich text off) and the caret; the
/// <see cref="Placeholder"/> graphic is shown only while the text is empty.
/// Keys are read as edges of <see cref="RawInputState.KeysHeld"/> through the interface system's <see cref="KeyEdges"/>.
/// </summary>
[ExecutionOrder(-100)]
public class InputField : Selectable
{
    private string text = "";
    [NotCopied] private bool focused;
    [NotCopied] private int caret;
    [NotCopied] private long focusFrame = -1;

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public InputLineType LineType { get; set; } = InputLineType.SingleLine;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnSubmit { get; } = new();

    public string Value
    {
        get => text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public bool IsFocused => focused;

    /// <summary>Index in the text before which typed characters go.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public bool MultiLine => LineType != InputLineType.SingleLine;

    private void SetText(string value, bool notify)
    {
        if (!MultiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        if (focused) caret = Math.Min(caret, text.Length);
        UpdateView();
        if (notify) OnValueChanged.Invoke(text);
    }

    /// <summary>Gives the field the focus (and the selection), with the caret at the end of the text.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled) return;
        focusFrame = Time.FrameCount;
        if (!focused)
        {
            focused = true;
            caret = text.Length;
            CaptureKeyboard(true);
        }
        Select();
        UpdateView();
    }

    /// <summary>Takes the focus away (ends the edit).</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        CaptureKeyboard(false);
        UpdateView();
        OnEndEdit.Invoke(text);
    }

    protected internal override void OnSelect()
    {
        if (!focused && IsInteractable()) ActivateInputField();
    }

    protected internal override void OnDeselect() => DeactivateInputField();

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateView();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (focused) DeactivateInputField();
    }

    protected internal override void OnFrame()
    {
        if (!focused || ReadOnly || !IsInteractable()) { UpdateCaretBlink(); return; }
        var sys = InterfaceSystem.Current;
        var keys = sys.Keys;
        var raw = Object.Runtime.RawInput;
        bool changed = false;
        foreach (var ch in raw.TypedText)
        {
            if (ch == '\b' || ch == '\u007f') continue;
            if (ch == '\r' || ch == '\n')
            {
                if (LineType != InputLineType.MultiLineNewline) continue;
            }
            else if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
            text = text.Insert(caret, ch == '\r' ? "\n" : ch.ToString());
            caret++;
            changed = true;
        }
        if (keys.Pressed(KeyCode.Backspace) && caret > 0)
        {
            text = text.Remove(caret - 1, 1);
            caret--;
            changed = true;
        }
        if (keys.Pressed(KeyCode.Delete) && caret < text.Length)
        {
            text = text.Remove(caret, 1);
            changed = true;
        }
        if (keys.Pressed(KeyCode.LeftArrow)) caret = Math.Max(0, caret - 1);
        if (keys.Pressed(KeyCode.RightArrow)) caret = Math.Min(text.Length, caret + 1);
        if (keys.Pressed(KeyCode.Home)) caret = 0;
        if (keys.Pressed(KeyCode.End)) caret = text.Length;
        if (changed)
        {
            UpdateView();
            OnValueChanged.Invoke(text);
        }
        bool enter = keys.Pressed(KeyCode.Return) || keys.Pressed(KeyCode.KeypadEnter);
        if (enter && LineType == InputLineType.MultiLineNewline && !changed)
        {
            text = text.Insert(caret, "\n");
            caret++;
            UpdateView();
            OnValueChanged.Invoke(text);
        }
        else if (enter && LineType != InputLineType.MultiLineNewline && focusFrame != Time.FrameCount)
        {
            OnSubmit.Invoke(text);
            focused = false;
            CaptureKeyboard(false);
            UpdateView();
            OnEndEdit.Invoke(text);
            if (IsSelected) SelectionState.SetCurrent(null);
            return;
        }
        UpdateCaretBlink();
    }

    /// <summary>Keeps the game's keys quiet while this field types (see <see cref="InputSystem.KeyboardOwner"/>).</summary>
    private void CaptureKeyboard(bool on)
    {
        var input = Object.Runtime.GetSystem<InputSystem>();
        if (input == null) return;
        if (on) input.KeyboardOwner = this;
        else if (ReferenceEquals(input.KeyboardOwner, this)) input.KeyboardOwner = null;
    }

    private void UpdateCaretBlink()
    {
        if (TextComponent == null) return;
        TextComponent.CaretVisible = focused && (int)(Time.UnscaledTime * 2f) % 2 == 0;
    }

    private void UpdateView()
    {
        if (TextComponent != null)
        {
            TextComponent.SupportRichText = false;
            TextComponent.Value = text;
            TextComponent.CaretIndex = focused ? caret : -1;
            TextComponent.CaretVisible = focused;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }
}
