using System.Numerics;

namespace Linewright.Runtime.Input;

/// <summary>The UI's answer to "is this screen position over a UI element".</summary>
public interface IUiHitTest
{
    bool IsOverUi(Vector2 screenPosition);
}
