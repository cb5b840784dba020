namespace Linewright.Runtime.Rendering;

/// <summary>A picture by asset path (under assets/pictures); the UI loads and draws it.</summary>
public sealed class Sprite
{
    public string path;
    public Sprite() { }
    public Sprite(string path) { this.path = path; }
    public override string ToString() => path;
}
