namespace Linewright.Runtime.Input;

/// <summary>Key presses in order; a frame gets each key at most once, a second press of it waits for the next frame.</summary>
public sealed class KeyQueue
{
    readonly List<Key> pending = new();

    public void Press(Key key) => pending.Add(key);
    public int Pending => pending.Count;

    public void Next(HashSet<Key> frame)
    {
        frame.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            if (frame.Add(pending[i])) { pending.RemoveAt(i); i--; }
        }
    }
}
