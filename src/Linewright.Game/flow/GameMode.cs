namespace Linewright.Game.Flow;

/// <summary>Game modes; the member names are part of store keys and template paths.</summary>
public enum GameMode { DrawBridge = 0, CommingSoon = 1 }
