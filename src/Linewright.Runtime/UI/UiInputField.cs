using System.Numerics;

namespace Linewright.Runtime.UI;

/// <summary>
/// A one-line text field: a press gives it the focus, typed characters are appended (up to
/// <see cref="characterLimit"/>), Backspace removes the last one, Enter or a press elsewhere ends the
/// edit; Enter also submits. With <see cref="digitsOnly"/> it takes digits alone: spaces are dropped
/// and typed text holding anything else is refused whole (<see cref="onRefused"/>). It shows its text in <see cref="textLabel"/> and, while empty, <see cref="placeholder"/>.
/// </summary>
public sealed class UiInputField : Linewright.Runtime.Scene.Component, IUiPointerHandler, IUiTextReceiver
{
    string value = "";
    public int characterLimit = 6;
    public UiText textLabel;
    public UiText placeholder;
    public event Action<string> onValueChanged;
    public event Action<string> onEndEdit;
    /// <summary>Enter was pressed while editing (after the edit ended).</summary>
    public event Action<string> onSubmit;
    /// <summary>Typed text that <see cref="digitsOnly"/> turned away.</summary>
    public event Action<string> onRefused;
    public bool digitsOnly;
    public bool isFocused { get; private set; }

    public string text
    {
        get => value;
        set
        {
            value ??= "";
            if (value.Length > characterLimit) value = value[..characterLimit];
            if (value == this.value) return;
            this.value = value;
            onValueChanged?.Invoke(value);
        }
    }

    public void OnPointerDown(Vector2 screen)
    {
        isFocused = true;
        UiEventSystem.Of(world).Focus(this);
    }

    public void OnPointerDrag(Vector2 screen) { }
    public void OnPointerUp(Vector2 screen, bool over) { }

    public void OnText(string typed, bool backspace, bool enter)
    {
        var s = value;
        var accepted = Accepted(typed);
        if (accepted == null) onRefused?.Invoke(typed);
        else s += accepted;
        if (backspace && s.Length > 0) s = s[..^1];
        text = s;
        if (!enter) return;
        UiEventSystem.Of(world).Focus(null);
        onSubmit?.Invoke(value);
    }

    /// <summary>The characters of typed text this field takes, or null when it refuses the text.</summary>
    string Accepted(string typed)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var ch in typed)
        {
            if (char.IsControl(ch) || (digitsOnly && char.IsWhiteSpace(ch))) continue;
            if (digitsOnly && !char.IsAsciiDigit(ch)) return null;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    public void OnFocusLost()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit?.Invoke(value);
    }

    protected internal override void LateUpdate()
    {
        bool caret = isFocused && (int)(world.Time.unscaledTime * 2) % 2 == 0;
        if (textLabel != null) textLabel.text = value + (caret ? "|" : "");
        if (placeholder != null) placeholder.sceneObject.SetActive(value.Length == 0 && !isFocused);
    }
}
