namespace Linewright.Runtime.UI;

/// <summary>A UI element that takes typed text while it has the focus.</summary>
public interface IUiTextReceiver
{
    void OnText(string typed, bool backspace, bool enter);
    void OnFocusLost();
}
