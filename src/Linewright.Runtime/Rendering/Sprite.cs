namespace Linewright.Runtime.Rendering;

/// <summary>A picture by asset path (under assets/pictures), or one rendered from a model; the UI loads and draws it.</summary>
public sealed class Sprite
{
    public string path;
    /// <summary>Set for a picture rendered from a model (skin icons); the display renders it once.</summary>
    public ModelPicture picture;
    public Sprite() { }
    public Sprite(string path) { this.path = path; }
    public Sprite(ModelPicture picture) { this.picture = picture; }
    public override string ToString() => path ?? (picture != null ? "model:" + picture.model.name : "");
}
