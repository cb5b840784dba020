using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Rewards;

/// <summary>One car skin of the catalogue; its id equals its position.</summary>
public class SkinData
{
    public int id;
    public string skinName;
    public Sprite skinSprite;
}

public delegate void OnSkinChanged();
