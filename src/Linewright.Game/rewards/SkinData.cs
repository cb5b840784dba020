using Linewright.Runtime.Rendering;

namespace Linewright.Game.Rewards;

/// <summary>One car skin of the catalogue; its id equals its position.</summary>
public class SkinData
{
    public int id;
    public string skinName;
    public Sprite skinSprite;
}

public delegate void OnSkinChanged();
