namespace Linewright.Game.UI;

/// <summary>Something that answers a back request (the Esc key).</summary>
public interface IBack
{
    void OnBack();
}
